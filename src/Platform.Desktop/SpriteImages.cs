using System.Numerics;
using Orvo.Platform.Rendering;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Pictures for the built-in sprites, drawn from signed distances so their edges are smooth at any size. Pixels
/// are RGBA bytes, rows from the top; white (or grey for outlines) so a sprite's colour tints them.
/// </summary>
internal static class SpriteImages
{
    public static byte[] Render(SpriteShape shape, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        var pixels = new byte[size * size * 4];
        var aa = 1.5f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var (shade, alpha) = shape switch
                {
                    SpriteShape.Circle => (1f, Soft(Vector2.Distance(p, new Vector2(0.5f)) - 0.46f, 0.5f)),
                    SpriteShape.Ring => (1f, Cover(MathF.Abs(Vector2.Distance(p, new Vector2(0.5f)) - 0.39f) - 0.07f, aa)),
                    SpriteShape.Star => Outlined(Star(p), aa),
                    SpriteShape.Hand => Outlined(Hand(p), aa),
                    _ => throw new InvalidOperationException($"unknown sprite {shape}"),
                };
                var i = (y * size + x) * 4;
                var v = (byte)Math.Clamp(shade * 255f + 0.5f, 0f, 255f);
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f);
            }
        }

        return pixels;
    }

    // Coverage of a shape at signed distance d (negative inside), over an edge of width w.
    private static float Cover(float d, float w) => Math.Clamp(0.5f - d / w, 0f, 1f);

    // A soft glow falling off from the centre to the edge at d = 0.
    private static float Soft(float d, float width)
    {
        var t = Math.Clamp(-d / width, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // A light fill with a dark outline band: friendly icon style.
    private static (float Shade, float Alpha) Outlined(float d, float aa)
    {
        const float outline = 0.035f;
        var fill = Cover(d + outline, aa);
        return (0.2f + 0.8f * fill, Cover(d, aa));
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float RoundedRect(Vector2 p, Vector2 center, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    // A hand pointing up with the index finger, the other fingers curled and the thumb out to the left.
    private static float Hand(Vector2 p)
    {
        var d = RoundedRect(p, new Vector2(0.53f, 0.7f), new Vector2(0.2f, 0.17f), 0.09f);
        d = MathF.Min(d, Capsule(p, new Vector2(0.42f, 0.6f), new Vector2(0.42f, 0.14f), 0.075f));
        d = MathF.Min(d, Capsule(p, new Vector2(0.55f, 0.56f), new Vector2(0.55f, 0.47f), 0.07f));
        d = MathF.Min(d, Capsule(p, new Vector2(0.66f, 0.58f), new Vector2(0.66f, 0.5f), 0.065f));
        d = MathF.Min(d, Capsule(p, new Vector2(0.35f, 0.76f), new Vector2(0.22f, 0.6f), 0.07f));
        return d;
    }

    // A chubby five-pointed star.
    private static float Star(Vector2 p)
    {
        var q = p - new Vector2(0.5f, 0.53f);
        var angle = MathF.Atan2(q.X, -q.Y);
        var radius = 0.33f + 0.12f * MathF.Cos(5f * angle);
        return (q.Length() - radius) * 0.8f;
    }
}
