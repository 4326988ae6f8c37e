/*
 * Holds one parameter value at a timeline second; triggers ignore the value.
 */
namespace Orvo.Platform.Timeline;

public sealed class AnimatorParameterKey
{
    public double Time;

    public float Value;
}
