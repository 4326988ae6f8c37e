using Orvo.Platform;
using Orvo.Platform.OutsideServices;

namespace Wyn;

/// <summary>
/// What the kit's static classes reach for: the SDKs, the privacy settings, the attribution API key and the wall
/// clock. By default the SDKs and the key are those of the running engine's project scope; tests may set their own
/// and call <see cref="Reset"/> afterwards.
/// </summary>
public static class WynKit
{
    private static IWynSdks? s_sdks;
    private static Engine? s_sdksEngine;
    private static string? s_apiKey;

    /// <summary>The SDK calls; unless set, an adapter over the current engine's outside-service layers, made once per engine.</summary>
    public static IWynSdks Sdks
    {
        get
        {
            var engine = Engine.Current;
            if (s_sdks is null || (s_sdksEngine is not null && !ReferenceEquals(s_sdksEngine, engine)))
            {
                if (!engine.IsStarted)
                {
                    throw new InvalidOperationException("the privacy kit's SDKs are used before the engine started");
                }

                var scope = engine.ProjectScope;
                s_sdks = new WynServiceSdks(scope.Resolve<IAttributionSdk>(), scope.Resolve<IGameAnalyticsSdk>(), scope.Resolve<ISocialSdk>(), engine.Log);
                s_sdksEngine = engine;
            }

            return s_sdks;
        }

        set
        {
            s_sdks = value;
            s_sdksEngine = null;
        }
    }

    public static WynPrivacySettings Settings { get; set; } = WynPrivacySettings.Default;

    /// <summary>
    /// The attribution service's API key (a setting of the run, from <see cref="AttributionSettings"/>); "" when none
    /// is configured. Never logged.
    /// </summary>
    public static string AttributionApiKey
    {
        get => s_apiKey ?? (Engine.Current.IsStarted ? Engine.Current.ProjectScope.Resolve<AttributionSettings>().ApiKey : null) ?? "";
        set => s_apiKey = value;
    }

    /// <summary>Local wall-clock time for the conversion-value window and the cache-busting request number.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Running inside an editor; a built game never is.</summary>
    public static bool IsEditor { get; set; }

    internal static Engine Engine => Engine.Current;

    /// <summary>Back to the defaults: the engine's SDK layers and key, the empty settings, the system clock.</summary>
    public static void Reset()
    {
        s_sdks = null;
        s_sdksEngine = null;
        s_apiKey = null;
        Settings = WynPrivacySettings.Default;
        Clock = TimeProvider.System;
        IsEditor = false;
    }
}
