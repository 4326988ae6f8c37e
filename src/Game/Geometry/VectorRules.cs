using System.Numerics;

namespace Orvo.Geometry;

/// <summary>The vector rules every geometry routine shares, so their results agree to the last bit.</summary>
internal static class VectorRules
{
    public const float RadToDeg = 57.29578f;

    public const float DegToRad = 0.017453292f;

    public static readonly Vector3 Back = new(0f, 0f, -1f);

    public static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalize(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    public static bool Approximately(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>Unsigned angle between two directions in degrees, 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var root = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (root < 1e-15f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector3.Dot(a, b) / root, -1f, 1f);
        return MathF.Acos(cos) * RadToDeg;
    }
}
