using System.Numerics;

namespace Orvo.Platform.Animation;

/// <summary>
/// How far each trunk and shoulder joint of a humanoid may turn away from its rest pose: a swing cone around the
/// bone's rest direction and a twist about it, in degrees. Knees and elbows are hinges that bend only toward their
/// bend direction, up to <see cref="MaxHingeBend"/>; a leg swings at the hip up to <see cref="MaxLegSwing"/>. An upper
/// arm points within a cone leaning toward the front (<see cref="MaxArmSwing"/> about <see cref="ArmConeCentre"/>)
/// and twists about itself up to <see cref="MaxArmTwist"/>. Hands and feet turn freely.
/// </summary>
public static class HumanJointLimits
{
    /// <summary>Largest bend of a knee or elbow away from straight, in degrees.</summary>
    public const float MaxHingeBend = 150f;

    /// <summary>
    /// Largest swing at the hip, in degrees: the angle between the line from hip to ankle and that line in the rest
    /// pose (straight down), so a foot goes no higher than a high kick.
    /// </summary>
    public const float MaxLegSwing = 125f;

    /// <summary>
    /// Largest angle, in degrees, between an upper arm and the centre of its cone (<see cref="ArmConeCentre"/>): the
    /// arm reaches straight up, straight down and some 40 degrees back from there, out to the side, forward and some 60
    /// degrees past forward across the chest, but no more than that behind the back or into the torso.
    /// </summary>
    public const float MaxArmSwing = 108f;

    /// <summary>How far the centre of an upper arm's cone leans from the arm's rest direction toward the front, in degrees.</summary>
    public const float ArmConeLean = 45f;

    /// <summary>How far the centre of an upper arm's cone drops below the arm's rest direction, in degrees.</summary>
    public const float ArmConeDrop = 12f;

    /// <summary>
    /// Largest twist of an upper arm about itself, either way, in degrees: the turn that carries the elbow's bend away
    /// from where a pure swing from the rest pose would put it.
    /// </summary>
    public const float MaxArmTwist = 80f;

    /// <summary>
    /// The centre of an upper arm's swing cone, in the frame of <paramref name="restDirection"/> (unit): the rest
    /// direction leaned <see cref="ArmConeLean"/> toward <paramref name="front"/> (the side the forearm folds to) and
    /// dropped <see cref="ArmConeDrop"/> away from <paramref name="up"/>.
    /// </summary>
    public static Vector3 ArmConeCentre(Vector3 restDirection, Vector3 front, Vector3 up)
    {
        var ahead = front - (restDirection * Vector3.Dot(front, restDirection));
        if (ahead.LengthSquared() < 1e-12f)
        {
            return restDirection;
        }

        ahead = Vector3.Normalize(ahead);
        var lean = ArmConeLean * (MathF.PI / 180f);
        var centre = (restDirection * MathF.Cos(lean)) + (ahead * MathF.Sin(lean));
        var above = up - (restDirection * Vector3.Dot(up, restDirection)) - (ahead * Vector3.Dot(up, ahead));
        if (above.LengthSquared() < 1e-12f)
        {
            return centre;
        }

        var drop = ArmConeDrop * (MathF.PI / 180f);
        return Vector3.Normalize((centre * MathF.Cos(drop)) - (Vector3.Normalize(above) * MathF.Sin(drop)));
    }

    /// <summary>The swing and twist limits of <paramref name="bone"/> in degrees, or null when it has none.</summary>
    public static (float Swing, float Twist)? Of(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Spine => (30f, 20f),
        HumanBodyBones.Chest => (30f, 20f),
        HumanBodyBones.Neck => (35f, 30f),
        HumanBodyBones.Head => (35f, 40f),
        HumanBodyBones.LeftShoulder or HumanBodyBones.RightShoulder => (25f, 10f),
        _ => null,
    };

    /// <summary>
    /// Swing and twist, in degrees, of a turn <paramref name="delta"/> (from the rest rotation, in the parent's frame)
    /// about the bone's rest direction <paramref name="axis"/> (unit, parent's frame).
    /// </summary>
    public static (float Swing, float Twist) Measure(Quaternion delta, Vector3 axis)
    {
        var (swing, twist) = Decompose(delta, axis);
        return (AngleOf(swing) * (180f / MathF.PI), AngleOf(twist) * (180f / MathF.PI));
    }

    /// <summary>The turn <paramref name="delta"/> with its swing and twist brought within the given limits (degrees).</summary>
    internal static Quaternion Clamp(Quaternion delta, Vector3 axis, float maxSwing, float maxTwist)
    {
        var (swing, twist) = Decompose(delta, axis);
        var swingAngle = AngleOf(swing);
        var twistAngle = AngleOf(twist);
        var swingLimit = maxSwing * (MathF.PI / 180f);
        var twistLimit = maxTwist * (MathF.PI / 180f);
        if (swingAngle <= swingLimit && twistAngle <= twistLimit)
        {
            return delta;
        }

        if (swingAngle > swingLimit)
        {
            swing = Quaternion.Slerp(Quaternion.Identity, swing, swingLimit / swingAngle);
        }

        if (twistAngle > twistLimit)
        {
            twist = Quaternion.Slerp(Quaternion.Identity, twist, twistLimit / twistAngle);
        }

        return Quaternion.Normalize(swing * twist);
    }

    private static (Quaternion Swing, Quaternion Twist) Decompose(Quaternion q, Vector3 axis)
    {
        if (q.W < 0f)
        {
            q = -q;
        }

        var along = axis * Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis);
        var twist = new Quaternion(along, q.W);
        var length = twist.Length();
        twist = length > 1e-9f ? Quaternion.Multiply(twist, 1f / length) : Quaternion.Identity;
        var swing = q * Quaternion.Conjugate(twist);
        return (swing, twist);
    }

    private static float AngleOf(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f));
}
