using Orvo.Platform.Desktop.DeepLinks;
using Orvo.Platform.Services;
using Wyn;
using Wyn.Consent;

namespace Orvo.App;

/// <summary>The host's part of the privacy kit: system language, the kit's settings, deep links and the start-up step.</summary>
internal static class PrivacyStartup
{
    /// <summary>How long a second start waits for the running game to take it.</summary>
    public static readonly TimeSpan HandOverTimeout = TimeSpan.FromSeconds(2);

    /// <summary>"ja" or "en": the <c>--language</c> option when given, otherwise the system's language.</summary>
    public static string DetectLanguage(string? languageOption) => SystemLanguageDetector.Detect(languageOption);

    /// <summary>Loads the kit's settings from <c>privacy.json</c> in <paramref name="configDirectory"/>; without the file the accounts have no consent service.</summary>
    public static void LoadSettings(string configDirectory)
    {
        var path = Path.Combine(configDirectory, WynPrivacySettings.FileName);
        WynKit.Reset();
        WynKit.Settings = File.Exists(path) ? WynPrivacySettings.Load(path) : WynPrivacySettings.Default;
    }

    /// <summary>The hand-over endpoint of the game that plays on <paramref name="prefsPath"/>.</summary>
    public static DeepLinkChannel ChannelFor(string prefsPath) => new(DeepLinkChannel.EndpointFor("Orvo", prefsPath));

    /// <summary>The kit's start-up step, once per app start after the engine started: the stored choice reaches the SDKs.</summary>
    public static void RunStartUpStep() => WynConsent.DoOptInOrOut();
}
