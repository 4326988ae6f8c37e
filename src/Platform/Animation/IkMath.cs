using System.Numerics;

namespace Orvo.Platform.Animation;

/// <summary>Rotation helpers precise at small angles, which IK corrections mostly are.</summary>
internal static class IkMath
{
    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>; identity for a zero input.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-9f || toLength < 1e-9f)
        {
            return Quaternion.Identity;
        }

        var a = from / fromLength;
        var b = to / toLength;
        var dot = Vector3.Dot(a, b);
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        // (1 + dot, cross) normalised keeps full precision for tiny angles, unlike an acos-based axis-angle.
        return Quaternion.Normalize(new Quaternion(Vector3.Cross(a, b), 1f + dot));
    }

    /// <summary>The part of <paramref name="v"/> perpendicular to the unit vector <paramref name="axis"/>.</summary>
    public static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);

    /// <summary>Rotates <paramref name="bone"/> in world space so its <paramref name="from"/> world direction points along <paramref name="to"/>.</summary>
    public static void RotateTowards(Scenes.Transform bone, Vector3 from, Vector3 to, float weight = 1f)
    {
        var delta = FromTo(from, to);
        if (weight < 1f)
        {
            delta = Quaternion.Slerp(Quaternion.Identity, delta, weight);
        }

        bone.Rotation = delta * bone.Rotation;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
