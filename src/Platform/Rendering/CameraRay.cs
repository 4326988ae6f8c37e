using System.Numerics;

namespace Orvo.Platform.Rendering;

/// <summary>A ray in world space: <see cref="Origin"/> and a unit-length <see cref="Direction"/>.</summary>
public readonly record struct CameraRay(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>The same ray for physics queries.</summary>
    public Physics.Ray ToRay() => new(Origin, Direction);

    public static implicit operator Physics.Ray(CameraRay ray) => ray.ToRay();
}
