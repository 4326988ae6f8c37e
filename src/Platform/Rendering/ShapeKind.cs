namespace Orvo.Platform.Rendering;

/// <summary>The primitive a <see cref="ShapeRenderer"/> or <see cref="ZoneRenderer"/> draws.</summary>
public enum ShapeKind
{
    /// <summary>A box of <c>Size</c>, its edges rounded by <c>CornerRadius</c>.</summary>
    Box = 0,

    /// <summary>A sphere of <c>Radius</c>.</summary>
    Sphere = 1,

    /// <summary>A capsule along local y: <c>Height</c> from tip to tip, <c>Radius</c> thick.</summary>
    Capsule = 2,

    /// <summary>A cylinder along local y of <c>Height</c> and <c>Radius</c>.</summary>
    Cylinder = 3,

    /// <summary>A flat square in the local x-z plane of <c>Size.X</c> by <c>Size.Z</c>, facing +y.</summary>
    Plane = 4,
}
