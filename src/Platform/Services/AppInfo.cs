namespace Orvo.Platform.Services;

/// <summary>Facts about the running app: its version string and the device's system language.</summary>
public sealed class AppInfo(string version, string systemLanguage)
{
    /// <summary>The app's version as the platform reports it, for example "1.0.0".</summary>
    public string Version { get; } = version;

    /// <summary>Two-letter language code of the system, for example "ja" or "en".</summary>
    public string SystemLanguage { get; } = systemLanguage;

    public bool IsJapanese => SystemLanguage == "ja";
}
