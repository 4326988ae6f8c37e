using System.Globalization;
using System.Numerics;
using Orvo.Geometry;
using Orvo.Platform;
using Orvo.Platform.Scenes;

/// <summary>
/// The game's static toolbox: headings and bearings, segment intersection, point-list clean-up, screen and time
/// helpers, parsing, shuffling and ballistic launch formulas. Nothing here keeps state.
/// </summary>
/// <remarks>The pointer-over-UI queries live in <c>Utility.PointerOverUI.cs</c>.</remarks>
public static partial class Utility
{
    /// <summary>Signed heading in degrees from <paramref name="me"/>'s forward to <paramref name="target"/>: + to the right, − to the left.</summary>
    public static float GetTargetAngleFromMe(Transform me, Transform target) => GetTargetAngleFromMe(me, target.Position);

    /// <summary>Signed heading in degrees from <paramref name="me"/>'s forward to a world position; height is not projected away.</summary>
    public static float GetTargetAngleFromMe(Transform me, Vector3 targetPos) => SignedHeading(me.Forward, targetPos - me.Position);

    /// <summary>Signed heading in degrees from world forward at <paramref name="basePos"/> to <paramref name="targetPos"/>.</summary>
    public static float GetTargetAngleFromPos(Vector3 basePos, Vector3 targetPos) => SignedHeading(Vector3.UnitZ, targetPos - basePos);

    /// <summary>Bearing in [0, 360) degrees clockwise from +y: 0 up, 90 towards +x, 180 down, 270 towards −x.</summary>
    public static float GetAngleByDegree(Vector2 start, Vector2 target)
    {
        var a = MathF.Atan2(target.X - start.X, target.Y - start.Y) * VectorRules.RadToDeg;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>
    /// Intersection of segment <paramref name="p1"/>→<paramref name="p2"/> with <paramref name="p3"/>→<paramref name="p4"/>,
    /// ends included; (0, 0) when they are parallel or do not meet.
    /// </summary>
    public static Vector2 GetCrossPoint(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var d1 = p2 - p1;
        var d2 = p4 - p3;
        var den = d1.X * d2.Y - d1.Y * d2.X;
        if (den == 0f)
        {
            return Vector2.Zero;
        }

        var u = (d1.Y * (p3.X - p1.X) - d1.X * (p3.Y - p1.Y)) / den;
        if (u > 1f || u < 0f)
        {
            return Vector2.Zero;
        }

        var t = ((p3.X - p1.X) * d2.Y - (p3.Y - p1.Y) * d2.X) / den;
        if (t < 0f || t > 1f)
        {
            return Vector2.Zero;
        }

        return p1 + d1 * t;
    }

    /// <summary>True for screens at least twice as tall as they are wide.</summary>
    public static bool IsVerticallyScreen(float width, float height) => height / width >= 2.0f;

    public static bool IsIpad() => false;

    /// <summary><paramref name="baseValue"/> ÷ 1.1, scaled by the running engine's time scale.</summary>
    public static float GetAdjustTime(float baseValue) => baseValue / 1.1f * Engine.Current.Clock.TimeScale;

    /// <summary>
    /// The signed 32-bit decimal integer in <paramref name="text"/>, or −1 when the text is not one. A null text and
    /// a number outside the 32-bit range throw, as <see cref="int.Parse(string, NumberStyles, IFormatProvider)"/> does.
    /// </summary>
    public static int ParseStringToInt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            return -1;
        }
    }

    /// <summary>Swaps every position with one drawn from the whole list, in place, with the shared random generator.</summary>
    public static List<T> Shuffle<T>(List<T> list) => Shuffle(list, Random.Shared);

    /// <summary>As <see cref="Shuffle{T}(List{T})"/>, drawing from <paramref name="random"/>.</summary>
    public static List<T> Shuffle<T>(List<T> list, Random random)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var r = random.Next(list.Count);
            (list[i], list[r]) = (list[r], list[i]);
        }

        return list;
    }

    private static float SignedHeading(Vector3 forward, Vector3 d)
    {
        var s = forward.Z * d.X - forward.X * d.Z;
        var a = VectorRules.Angle(forward, d);
        return s < 0f ? -a : a;
    }
}
