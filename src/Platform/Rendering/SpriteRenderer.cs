using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Rendering;

/// <summary>
/// A flat picture at its object's position. As a billboard it always faces the camera; otherwise it lies in its
/// object's local x-y plane. Drawn with the translucent pass, after the opaque scene.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public SpriteShape Sprite { get; set; } = SpriteShape.Circle;

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turns the picture to face the camera every frame.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>Drawn over the scene without being hidden by nearer geometry (markers, pointers).</summary>
    public bool AlwaysOnTop { get; set; }

    /// <summary>Among sprites at the same depth a higher order draws later, on top.</summary>
    public int SortOrder { get; set; }
}
