using System.Numerics;
using Jitter2.LinearMath;

namespace Orvo.Platform.Physics;

/// <summary>Inertia tensor arithmetic on the upper 3x3 of a <see cref="Matrix4x4"/> (the rest stays zero).</summary>
internal static class MassProperties
{
    public static Matrix4x4 ToMatrix(in JSymmetricMatrix m) => new(
        m.M11, m.M12, m.M13, 0,
        m.M12, m.M22, m.M23, 0,
        m.M13, m.M23, m.M33, 0,
        0, 0, 0, 0);

    public static JSymmetricMatrix ToSolver(in Matrix4x4 m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    /// <summary>The parallel-axis term of a point mass at offset <paramref name="d"/>: m(|d|²E - d dᵀ).</summary>
    public static Matrix4x4 PointMass(float mass, Vector3 d)
    {
        var s = d.LengthSquared();
        return new Matrix4x4(
            mass * (s - (d.X * d.X)), -mass * d.X * d.Y, -mass * d.X * d.Z, 0,
            -mass * d.Y * d.X, mass * (s - (d.Y * d.Y)), -mass * d.Y * d.Z, 0,
            -mass * d.Z * d.X, -mass * d.Z * d.Y, mass * (s - (d.Z * d.Z)), 0,
            0, 0, 0, 0);
    }

    /// <summary>Inertia about the centre of mass from inertia about a point <paramref name="com"/> away from it.</summary>
    public static Matrix4x4 ShiftFrom(Matrix4x4 aboutOrigin, float mass, Vector3 com) => aboutOrigin - PointMass(mass, com);

    /// <summary>R I Rᵀ.</summary>
    public static Matrix4x4 Rotate(Matrix4x4 inertia, Quaternion rotation)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);

        // System.Numerics is row-vector: v' = v R, so the column-vector rotation is Rᵀ and R I Rᵀ becomes Rᵀ I R here.
        var result = Matrix4x4.Transpose(r) * inertia * r;
        result.M44 = 0;
        return result;
    }
}
