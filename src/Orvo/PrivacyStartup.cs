using Orvo.Platform;
using Orvo.Platform.Services;
using Wyn;
using Wyn.Consent;

namespace Orvo.App;

/// <summary>The host's part of the privacy kit: system language, the kit's settings, deep links and the start-up step.</summary>
internal static class PrivacyStartup
{
    private static readonly TimeSpan s_handOverTimeout = TimeSpan.FromSeconds(2);

    /// <summary>"ja" or "en": the <c>--language</c> option when given, otherwise the system's language.</summary>
    public static string DetectLanguage(string? languageOption) => SystemLanguageDetector.Detect(languageOption);

    /// <summary>Loads the kit's settings from <c>privacy.json</c> in <paramref name="configDirectory"/>; without the file the accounts have no consent service.</summary>
    public static void LoadSettings(string configDirectory)
    {
        var path = Path.Combine(configDirectory, WynPrivacySettings.FileName);
        WynKit.Reset();
        WynKit.Settings = File.Exists(path) ? WynPrivacySettings.Load(path) : WynPrivacySettings.Default;
    }

    /// <summary>
    /// Second start with a link: hands <paramref name="deepLink"/> to the instance already running. True when that
    /// instance took it, and this process has nothing more to do.
    /// </summary>
    public static bool TryHandOver(string? deepLink, string? endpoint = null)
    {
        if (string.IsNullOrEmpty(deepLink))
        {
            return false;
        }

        using var channel = new DeepLinkChannel(endpoint ?? DeepLinkChannel.DefaultEndpoint("Orvo"));
        return channel.TryHandOver(deepLink, s_handOverTimeout);
    }

    /// <summary>
    /// Posts the start link (if any) into the engine's deep links and, when <paramref name="listen"/>, serves the
    /// hand-over endpoint so later starts pass their links to this instance. The caller disposes the result.
    /// </summary>
    public static IDisposable? OpenDeepLinks(Engine engine, string? startLink, bool listen, string? endpoint = null)
    {
        if (!string.IsNullOrEmpty(startLink))
        {
            engine.DeepLinks.Post(startLink);
        }

        if (!listen)
        {
            return null;
        }

        var channel = new DeepLinkChannel(endpoint ?? DeepLinkChannel.DefaultEndpoint("Orvo"));
        if (channel.TryListen(engine.DeepLinks, out var reason))
        {
            return channel;
        }

        engine.Log.Warning("deep links from later starts are not received: " + reason);
        channel.Dispose();
        return null;
    }

    /// <summary>The kit's start-up step, once per app start after the engine started: the stored choice reaches the SDKs.</summary>
    public static void RunStartUpStep() => WynConsent.DoOptInOrOut();
}
