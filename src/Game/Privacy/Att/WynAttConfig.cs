using Orvo.Platform.Content;

namespace Wyn.Att;

/// <summary>The tracking configuration asset.</summary>
public sealed class WynAttConfig : DataAsset
{
    public string UserTrackingUsageDescription = "";
}
