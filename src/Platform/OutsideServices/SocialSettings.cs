using Orvo.Platform.Content;
using Orvo.Platform.Services;

namespace Orvo.Platform.OutsideServices;

/// <summary>
/// The social SDK's settings, from <c>content/config/social.json</c>: <c>{"appId": "…", "initFrames": 2}</c>.
/// <see cref="InitFrames"/> is how many frames the local stand-in takes to finish initialising.
/// </summary>
public sealed class SocialSettings(string? appId, int initFrames = SocialSettings.DefaultInitFrames)
{
    public const int DefaultInitFrames = 2;

    private const int MaxInitFrames = 600;

    public string? AppId { get; } = appId;

    public int InitFrames { get; } = initFrames >= 1 ? initFrames : throw new ArgumentOutOfRangeException(nameof(initFrames), "at least one frame");

    /// <summary>Reads the settings; a missing file gives no app id and the default delay. Bad content throws a <see cref="ContentException"/>.</summary>
    public static SocialSettings Load(string path)
    {
        if (SettingsJson.Read(path, ConfigJson.Context.Social, Expected) is not { } file)
        {
            return new SocialSettings(null);
        }

        return new SocialSettings(file.AppId, ConfigJson.Integer(path, "$.initFrames", file.InitFrames, 1, MaxInitFrames));
    }

    private static string Expected(string field) => field == "$.initFrames" ? ConfigJson.ExpectedInteger(1, MaxInitFrames) : "expected a string";

    /// <summary>The file as written.</summary>
    internal sealed record Document
    {
        public string? AppId { get; set; }

        public int InitFrames { get; set; } = DefaultInitFrames;
    }
}
