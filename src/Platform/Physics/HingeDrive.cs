namespace Orvo.Platform.Physics;

/// <summary>What drives a <see cref="HingeJoint"/>.</summary>
public enum HingeDrive
{
    None,
    Motor,
    Servo,
}
