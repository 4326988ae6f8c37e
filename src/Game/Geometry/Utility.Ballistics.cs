using System.Numerics;
using Orvo.Geometry;
using Orvo.Platform;

public static partial class Utility
{
    /// <summary>
    /// The impulse that launches a body of <paramref name="mass"/> from rest at <paramref name="startPosition"/> through
    /// <paramref name="targetPosition"/> at an elevation of <paramref name="angle"/> degrees under the current gravity.
    /// Logs the warning "!!" and answers zero when the target cannot be reached at that angle.
    /// </summary>
    public static Vector3 GetShootForce(Vector3 startPosition, Vector3 targetPosition, float mass, float angle) =>
        GetShootForceFixedAngle(startPosition, targetPosition, angle, mass);

    /// <summary>The same operation as <see cref="GetShootForce"/>.</summary>
    public static Vector3 CalculrateShootForceFromFinishPosition(Vector3 startPosition, Vector3 targetPosition, float mass, float angle) =>
        GetShootForceFixedAngle(startPosition, targetPosition, angle, mass);

    /// <summary>As <see cref="GetShootForce"/>, with the angle before the mass.</summary>
    public static Vector3 GetShootForceFixedAngle(Vector3 startPosition, Vector3 targetPosition, float angle, float mass)
    {
        var engine = Engine.Current;
        return GetShootForceFixedAngle(startPosition, targetPosition, angle, mass, CurrentGravityY(engine), engine.Log.Warning);
    }

    /// <summary>
    /// The launch speed at elevation <paramref name="angle"/> (degrees) that carries a projectile from
    /// <paramref name="startPosition"/> to <paramref name="targetPosition"/> under the current gravity, without drag;
    /// 0 when no speed reaches it.
    /// </summary>
    public static float ComputeVectorFromAngle(Vector3 startPosition, Vector3 targetPosition, float angle) =>
        ComputeVectorFromAngle(startPosition, targetPosition, angle, CurrentGravityY(Engine.Current));

    /// <summary>
    /// The launch velocity of speed <paramref name="i_v0"/> at elevation <paramref name="i_angle"/> degrees, heading
    /// horizontally from <paramref name="startPosition"/> towards <paramref name="i_targetPosition"/>.
    /// </summary>
    public static Vector3 ConvertVectorToVector3(Vector3 startPosition, float i_v0, float i_angle, Vector3 i_targetPosition)
    {
        var dir = VectorRules.Normalize(new Vector3(i_targetPosition.X - startPosition.X, 0f, i_targetPosition.Z - startPosition.Z));
        var yaw = ShortestArcFromRight(dir);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i_angle * VectorRules.DegToRad);
        return Vector3.Transform(Vector3.Transform(new Vector3(i_v0, 0f, 0f), pitch), yaw);
    }

    /// <summary>The impulse that gives a body of <paramref name="mass"/> the velocity <paramref name="i_shootVector"/> from rest.</summary>
    public static Vector3 GetForce(Vector3 i_shootVector, float mass) => i_shootVector * mass;

    internal static Vector3 GetShootForceFixedAngle(Vector3 startPosition, Vector3 targetPosition, float angle, float mass, float gravityY, Action<string> warn)
    {
        var speed = ComputeVectorFromAngle(startPosition, targetPosition, angle, gravityY);
        if (speed <= 0f)
        {
            warn("!!");
            return Vector3.Zero;
        }

        return ConvertVectorToVector3(startPosition, speed, angle, targetPosition) * mass;
    }

    internal static float ComputeVectorFromAngle(Vector3 startPosition, Vector3 targetPosition, float angle, float gravityY)
    {
        var x = Vector2.Distance(new Vector2(targetPosition.X, targetPosition.Z), new Vector2(startPosition.X, startPosition.Z));
        var dy = targetPosition.Y - startPosition.Y;
        var theta = angle * VectorRules.DegToRad;
        var cos = MathF.Cos(theta);
        var squared = x * (x * gravityY) / (cos * (cos + cos) * (dy - x * MathF.Tan(theta)));
        return squared <= 0f ? 0f : MathF.Sqrt(squared);
    }

    private static float CurrentGravityY(Engine engine) => engine.Physics.Gravity.Y;

    /// <summary>
    /// The shortest rotation turning +x onto a horizontal <paramref name="dir"/>. Straight back along −x has no unique
    /// shortest arc; the half-turn about up is taken there so that the vertical part of a launch keeps its sign.
    /// </summary>
    private static Quaternion ShortestArcFromRight(Vector3 dir)
    {
        var dot = Vector3.Dot(Vector3.UnitX, dir);
        var axis = Vector3.Cross(Vector3.UnitX, dir);
        if (dot < -0.999999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
