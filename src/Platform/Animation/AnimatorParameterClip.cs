namespace Orvo.Platform.Animation;

/// <summary>
/// Lets a parameter choose a clip: when <see cref="Parameter"/> is set to <see cref="Value"/> (a bool counts as 1 or
/// 0, a trigger matches whatever the value), the animator plays <see cref="Clip"/> on layer <see cref="Layer"/>.
/// </summary>
public sealed record AnimatorParameterClip(string Parameter, float Value, string Clip, int Layer = 0);
