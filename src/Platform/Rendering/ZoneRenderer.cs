using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Rendering;

/// <summary>
/// Draws a translucent, softly glowing volume (a success area, a target marker) centred on its object. It is
/// drawn after the opaque scene, does not hide what is behind it, and pulses gently so it reads as a goal.
/// </summary>
public sealed class ZoneRenderer : Component
{
    public ShapeKind Shape { get; set; } = ShapeKind.Sphere;

    /// <summary>Full size of a box zone, local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Radius of a sphere, capsule or cylinder zone, local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Length of a capsule or cylinder zone along local y.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>Colour of the volume; alpha is its opacity at rest.</summary>
    public Color Color { get; set; } = new(0.3f, 0.95f, 0.6f, 0.35f);

    /// <summary>How strongly the rim glows, 0 (flat) to 1.</summary>
    public float Glow { get; set; } = 0.8f;

    /// <summary>Pulses per second; 0 holds the glow steady.</summary>
    public float PulseRate { get; set; } = 0.8f;

    /// <summary>Share of the opacity the pulse takes away at its low point, 0 to 1.</summary>
    public float PulseDepth { get; set; } = 0.3f;

    /// <summary>Opacity multiplier at unscaled time <paramref name="seconds"/>: 1 at the peak, 1 - depth at the low point.</summary>
    public float PulseAt(double seconds)
    {
        if (PulseRate <= 0f)
        {
            return 1f;
        }

        var depth = Math.Clamp(PulseDepth, 0f, 1f);
        var wave = 0.5f + 0.5f * MathF.Cos((float)(seconds * PulseRate % 1.0) * 2f * MathF.PI);
        return 1f - depth * (1f - wave);
    }
}
