using Orvo.Platform;

namespace Wyn;

/// <summary>
/// What the kit's static classes reach for: the SDKs, the privacy settings, the attribution API key and the wall
/// clock. The host sets them once at start; tests set their own.
/// </summary>
public static class WynKit
{
    public static IWynSdks Sdks { get; set; } = new WynLocalSdks();

    public static WynPrivacySettings Settings { get; set; } = WynPrivacySettings.Default;

    /// <summary>The attribution service's API key (a build setting); never logged.</summary>
    public static string AttributionApiKey { get; set; } = "";

    /// <summary>Local wall-clock time for the conversion-value window and the cache-busting request number.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Running inside an editor; a built game never is.</summary>
    public static bool IsEditor { get; set; }

    internal static Engine Engine => Engine.Current;
}
