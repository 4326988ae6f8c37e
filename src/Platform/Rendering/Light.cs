using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Rendering;

/// <summary>
/// A directional light shining along its object's forward (+z), like the sun, with the soft ambient light of the
/// sky above and the ground below. The renderer uses the first live one; without any it uses <see cref="DefaultDirection"/>.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Down, forward and a little to the right: the light of a scene without a light.</summary>
    public static Vector3 DefaultDirection => Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);

    /// <summary>Multiplies <see cref="Color"/>; 1 is a bright day.</summary>
    public float Intensity { get; set; } = 0.7f;

    /// <summary>Ambient light arriving from above.</summary>
    public Color SkyAmbient { get; set; } = new(0.5f, 0.53f, 0.6f);

    /// <summary>Ambient light bounced from below.</summary>
    public Color GroundAmbient { get; set; } = new(0.34f, 0.3f, 0.29f);

    /// <summary>World direction the light travels, unit length.</summary>
    public Vector3 Direction => Transform.Forward;
}
