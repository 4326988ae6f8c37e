using System.Text.Json.Serialization;
using Orvo.Platform.Analytics;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Tracking;

namespace Orvo.Platform.Services;

/// <summary>The shapes of the engine's settings files, read without reflection.</summary>
[JsonSerializable(typeof(AnalyticsUploadSettings.Document), TypeInfoPropertyName = "AnalyticsUpload")]
[JsonSerializable(typeof(AttributionSettings.Document), TypeInfoPropertyName = "Attribution")]
[JsonSerializable(typeof(ClickHouseSettings.Document), TypeInfoPropertyName = "ClickHouse")]
[JsonSerializable(typeof(GameAnalyticsSettings.Document), TypeInfoPropertyName = "GameAnalytics")]
[JsonSerializable(typeof(SocialSettings.Document), TypeInfoPropertyName = "Social")]
[JsonSerializable(typeof(TrackingSettings.Document), TypeInfoPropertyName = "Tracking")]
internal sealed partial class ConfigJsonContext : JsonSerializerContext;
