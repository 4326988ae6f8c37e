using Orvo.Platform;
using Orvo.Platform.Injection;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Scenes;

/// <summary>Connects the attribution SDK at start and on every return to the foreground, and sends attribution events on demand.</summary>
public sealed class TenjinManager : Component
{
    [Inject]
    private readonly IAttributionSdk _attributionSdk = null!;

    [Inject]
    private readonly AttributionSettings _attributionSettings = null!;

    private bool _warnedNoKey;

    /// <summary>
    /// The attribution API key of this app, from the run's settings (never from code). For static callers; a
    /// component reads it from its injected <see cref="AttributionSettings"/>.
    /// </summary>
    public static string? API_KEY => Engine.Current.ProjectScope.Resolve<AttributionSettings>().ApiKey;

    public void TenjinSendEvent(string eventName) => Instance()?.SendEvent(eventName);

    public void TenjinSendEvent(string eventName, string value) => Instance()?.SendEvent(eventName, value);

    protected override void OnCreate() => Engine.ApplicationPaused += OnApplicationPause;

    protected override void OnStart()
    {
        Engine.Log.Info("***********Tenjin***********");
        Instance()?.Connect();
    }

    protected override void OnDestroyed() => Engine.ApplicationPaused -= OnApplicationPause;

    private void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            Instance()?.Connect();
        }
    }

    private IAttributionInstance? Instance()
    {
        if (_attributionSettings.ApiKey is { } key)
        {
            return _attributionSdk.GetInstance(key);
        }

        if (!_warnedNoKey)
        {
            _warnedNoKey = true;
            Engine.Log.Warning($"no attribution API key is configured (content/config/attribution.json $.apiKey or the environment variable {AttributionSettings.EnvironmentVariable}); the attribution SDK is not called");
        }

        return null;
    }
}
