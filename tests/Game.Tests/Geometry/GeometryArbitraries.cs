using System.Numerics;
using FsCheck;
using FsCheck.Fluent;

namespace Orvo.Game.Tests.Geometry;

/// <summary>
/// Generated inputs for the geometry properties: coordinates on a 0.001 grid within ±100 (finite, as drawn and
/// placed content is), directions kept away from zero length, and cases built so their answer is known.
/// </summary>
public static class GeometryArbitraries
{
    private static readonly Gen<float> s_coordinate = Gen.Choose(-100_000, 100_000).Select(i => i / 1000f);

    private static readonly Gen<Vector2> s_point2 = from x in s_coordinate from y in s_coordinate select new Vector2(x, y);

    private static readonly Gen<Vector3> s_point3 = from x in s_coordinate from y in s_coordinate from z in s_coordinate select new Vector3(x, y, z);

    /// <summary>A fraction in [<paramref name="min"/>, <paramref name="max"/>] on a 0.001 grid.</summary>
    private static Gen<float> Fraction(float min, float max) =>
        Gen.Choose((int)(min * 1000), (int)(max * 1000)).Select(i => i / 1000f);

    public static Arbitrary<Vector2> Points2() => s_point2.ToArbitrary();

    public static Arbitrary<Vector3> Points3() => s_point3.ToArbitrary();

    public static Arbitrary<Direction> Directions() =>
        s_point3.Where(v => v.Length() > 0.1f).Select(v => new Direction(v)).ToArbitrary();

    public static Arbitrary<Turn> Turns() =>
        (from start in s_point3.Where(v => v.Length() > 0.1f)
         from other in s_point3
         from degrees in Fraction(0f, 180f)
         let axis = Vector3.Cross(start, other)
         where axis.Length() > 0.1f
         select new Turn(start, Vector3.Transform(start, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f)), degrees)).ToArbitrary();

    public static Arbitrary<Crossing> Crossings() =>
        (from at in s_point2
         from along in s_point2.Where(d => d.Length() > 1f)
         from turn in Fraction(0.1f, 3.04f)
         from lengthAcross in Fraction(1f, 50f)
         from t in Fraction(0.05f, 0.95f)
         from u in Fraction(0.05f, 0.95f)
         let across = Vector2.Transform(Vector2.Normalize(along) * lengthAcross, Matrix3x2.CreateRotation(turn))
         select new Crossing(at - along * t, at + along * (1 - t), at - across * u, at + across * (1 - u), at)).ToArbitrary();

    public static Arbitrary<Launch> Launches() =>
        (from start in s_point3
         from heading in Fraction(0f, 6.283f)
         from distance in Fraction(1f, 50f)
         from elevation in Fraction(15f, 75f)
         from belowArc in Fraction(1f, 40f)
         let rise = distance * MathF.Tan(elevation * MathF.PI / 180f) - belowArc
         select new Launch(start, start + new Vector3(MathF.Cos(heading) * distance, rise, MathF.Sin(heading) * distance), elevation)).ToArbitrary();

    public static Arbitrary<Polyline> Polylines() =>
        Gen.Choose(2, 6).SelectMany(count => (from x in Fraction(-1f, 1f) from y in Fraction(-1f, 1f) from z in Fraction(-1f, 1f) select new Vector3(x, y, z))
            .ArrayOf(count)
            .Select(points => new Polyline(points)))
            .ToArbitrary();

    /// <summary>A vector at least 0.1 long.</summary>
    public sealed record Direction(Vector3 Value);

    /// <summary><see cref="To"/> is <see cref="From"/> turned by <see cref="Degrees"/> about an axis across it.</summary>
    public sealed record Turn(Vector3 From, Vector3 To, float Degrees);

    /// <summary>Segment <see cref="P1"/>→<see cref="P2"/> and <see cref="P3"/>→<see cref="P4"/>, not parallel, crossing inside both at <see cref="At"/>.</summary>
    public sealed record Crossing(Vector2 P1, Vector2 P2, Vector2 P3, Vector2 P4, Vector2 At);

    /// <summary>A throw from <see cref="Start"/> at <see cref="Elevation"/> degrees to a target below the arc's asymptote, so a speed reaches it.</summary>
    public sealed record Launch(Vector3 Start, Vector3 Target, float Elevation);

    /// <summary>Two to six points within the unit cube around the origin.</summary>
    public sealed record Polyline(Vector3[] Points)
    {
        public override string ToString() => string.Join(" ", Points);
    }
}
