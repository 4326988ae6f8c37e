/*
 * Turns engine colours into native 8-bit colours, or into unclamped float vectors.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Orvo.Platform.Desktop;

/// <summary>Conversions at the boundary to the native library's types.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRl(this Rendering.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector3 Rgb(this Rendering.Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(this Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0.5 gives 128; the clamp keeps 1.0 (255.5) at
    /// 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
