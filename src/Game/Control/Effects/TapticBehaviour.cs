using Orvo.Platform.Scenes;

/// <summary>A marker placed on stage objects for haptics; it does nothing of its own.</summary>
public sealed class TapticBehaviour : Component;
