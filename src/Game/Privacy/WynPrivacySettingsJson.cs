using System.Text.Json.Serialization;

namespace Wyn;

/// <summary>The shape of the kit's settings file, read without reflection on the shared settings rules.</summary>
[JsonSerializable(typeof(WynPrivacySettings.Document), TypeInfoPropertyName = "WynPrivacy")]
internal sealed partial class WynPrivacySettingsJson : JsonSerializerContext
{
    public static WynPrivacySettingsJson Shared { get; } = new(Orvo.Platform.Content.SettingsJson.NewOptions());
}
