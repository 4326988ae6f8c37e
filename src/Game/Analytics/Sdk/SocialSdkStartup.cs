using Orvo.Platform.Injection;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Scenes;
using Wyn.OptOut;

/// <summary>
/// Starts the social SDK at start and on every return to the foreground: applies the player's opt-out choice, then
/// reports an app activation, waiting for initialisation to complete when the SDK is not initialised yet. The two
/// <c>FacebookSDKManager</c> components (global and in the maker's library) are this behaviour under two names.
/// </summary>
public abstract class SocialSdkStartup : Component
{
    [Inject]
    private readonly ISocialSdk _socialSdk = null!;

    public void Init()
    {
        if (_socialSdk.IsInitialized)
        {
            WynOptOut.FacebookOptInOrOut();
            _socialSdk.ActivateApp();
            return;
        }

        _socialSdk.Init(InitCallback);
    }

    protected override void OnCreate() => Engine.ApplicationPaused += OnApplicationPause;

    protected override void OnStart() => Init();

    protected override void OnDestroyed() => Engine.ApplicationPaused -= OnApplicationPause;

    private void InitCallback()
    {
        WynOptOut.FacebookOptInOrOut();
        _socialSdk.ActivateApp();
    }

    private void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            Init();
        }
    }
}
