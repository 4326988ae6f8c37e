namespace Orvo.Platform.Haptics;

/// <summary>One request that reached the plugin layer: "notification", "impact" or "selection" with its value.</summary>
public readonly record struct HapticsRequest(string Kind, int Value);
