using System.Text.Json;
using Orvo.Platform.Content;
using Orvo.Platform.Services;

namespace Orvo.Platform.OutsideServices;

/// <summary>
/// The social SDK's settings, from <c>content/config/social.json</c>: <c>{"appId": "…", "initFrames": 2}</c>.
/// <see cref="InitFrames"/> is how many frames the local stand-in takes to finish initialising.
/// </summary>
public sealed class SocialSettings(string? appId, int initFrames = 2)
{
    public string? AppId { get; } = appId;

    public int InitFrames { get; } = initFrames >= 1 ? initFrames : throw new ArgumentOutOfRangeException(nameof(initFrames), "at least one frame");

    /// <summary>Reads the settings; a missing file gives no app id and the default delay.</summary>
    public static SocialSettings Load(string path)
    {
        if (ConfigJson.ReadObject(path) is not { } root)
        {
            return new SocialSettings(null);
        }

        var appId = ConfigJson.OptionalString(path, root, "appId", "$.appId");
        var frames = 2;
        if (root.TryGetProperty("initFrames", out var value)
            && (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out frames) || frames < 1 || frames > 600))
        {
            throw new ContentException(path, "$.initFrames", "expected an integer from 1 to 600");
        }

        return new SocialSettings(appId, frames);
    }
}
