using System.Runtime.CompilerServices;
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
    // The default adapters belong to the engine they were made for; an engine that goes away takes its adapter along.
    private static readonly ConditionalWeakTable<Engine, IWynSdks> s_engineSdks = [];
    private static IWynSdks? s_sdks;
    private static string? s_apiKey;

    /// <summary>
    /// The SDK calls; unless set, an adapter over the outside-service layers of the engine bound to the statics
    /// (<see cref="Engine.Current"/>), made once per engine.
    /// </summary>
    public static IWynSdks Sdks
    {
        get
        {
            if (s_sdks is not null)
            {
                return s_sdks;
            }

            var engine = Engine.Current;
            if (!engine.IsStarted)
            {
                throw new InvalidOperationException("the privacy kit's SDKs are used before the engine started");
            }

            return s_engineSdks.GetValue(engine, static e =>
            {
                var scope = e.ProjectScope;
                return new WynServiceSdks(scope.Resolve<IAttributionSdk>(), scope.Resolve<IGameAnalyticsSdk>(), scope.Resolve<ISocialSdk>(), e.Log);
            });
        }

        set => s_sdks = value;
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
        s_apiKey = null;
        Settings = WynPrivacySettings.Default;
        Clock = TimeProvider.System;
        IsEditor = false;
    }
}
