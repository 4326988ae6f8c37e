/*
 * Checks angle, bearing, segment crossing, launch and path filling routines against mathematical
 * relations instead of stored answers. FsCheck builds the arguments of a property from
 * GeometryArbitraries, which supplies either free points or cases such as Turn and Crossing that
 * carry their own answer. A property calls VectorRules or Utility, then tests the result by
 * symmetry, by reversing the input or by recomputing the path. The DistanceToSegment helpers give
 * the crossing and path properties a measure that does not depend on the routines under test.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Xunit;
using Orvo.Geometry;
using static Orvo.Game.Tests.Geometry.GeometryArbitraries;

namespace Orvo.Game.Tests.Geometry;

/// <summary>
/// Laws the geometry routines must keep for any input, checked on generated cases. Each property replays a fixed
/// seed, so a run is reproducible and a failure names the case that broke it.
/// </summary>
public sealed class GeometryPropertyTests
{
    /// <summary>
    /// Negative because y points up. The launch call and the landing formula must share this value,
    /// or the recomputed arc would miss.
    /// </summary>
    private const float Gravity = -9.81f;

    [Property(Arbitrary = [typeof(GeometryArbitraries)], Replay = "(11400714819323198485,1442695040888963407)", MaxTest = 300)]
    public void AngleBetweenDirectionsIsADistance(Direction a, Direction b, Direction c)
    {
        var ab = VectorRules.Angle(a.Value, b.Value);
        Assert.Equal(ab, VectorRules.Angle(b.Value, a.Value));
        Assert.InRange(ab, 0f, 180f);
        // Scaling by 3 must not change the direction. The last argument is a tolerance of one
        // degree, not a number of decimals.
        Assert.Equal(0f, VectorRules.Angle(a.Value, a.Value * 3f), 1f);
        // acos loses precision near ±1, so the sum may fall short by a few hundredths of a degree.
        Assert.True(VectorRules.Angle(a.Value, c.Value) <= ab + VectorRules.Angle(b.Value, c.Value) + 0.05f, $"triangle inequality broken for {a} {b} {c}");
    }

    /// <summary>
    /// The turn axis is a cross product with From, so it stands at right angles to it and the angle
    /// between the vectors equals the degrees turned. About a slanted axis the angle would come out
    /// smaller.
    /// </summary>
    [Property(Arbitrary = [typeof(GeometryArbitraries)], Replay = "(9650029242287828579,1442695040888963407)", MaxTest = 300)]
    public void AngleBetweenDirectionsIsTheTurnBetweenThem(Turn turn)
    {
        Assert.Equal(turn.Degrees, VectorRules.Angle(turn.From, turn.To), 0.05f);
    }

    [Property(Arbitrary = [typeof(GeometryArbitraries)], Replay = "(6364136223846793005,1442695040888963407)", MaxTest = 300)]
    public void BearingPointsAlongTheOffsetAndTurnsAroundWhenReversed(Vector2 start, Vector2 target)
    {
        // Points this close give no dependable heading, and equal points would make Normalize
        // return NaN.
        if (Vector2.Distance(start, target) < 0.01f)
        {
            return;
        }

        var bearing = global::Utility.GetAngleByDegree(start, target);
        Assert.InRange(bearing, 0f, 360f);
        // InRange accepts its upper bound, so a bearing of exactly 360 has to be ruled out
        // separately.
        Assert.True(bearing < 360f, $"bearing {bearing} should be below 360");
        var radians = bearing * MathF.PI / 180f;
        var heading = Vector2.Normalize(target - start);
        // Sine goes with x and cosine with y, so bearings run clockwise from +y: from (0,0) to
        // (1,0) is 90 degrees.
        Assert.True(Vector2.Distance(heading, new Vector2(MathF.Sin(radians), MathF.Cos(radians))) < 1e-3f, $"bearing {bearing} does not point along {heading}");

        var back = global::Utility.GetAngleByDegree(target, start);
        // Wraps the difference into 0 to 360, since % keeps the sign in C#. With bearing 270 and
        // back 90, -180 becomes 180.
        var turn = ((back - bearing) % 360f + 360f) % 360f;
        Assert.Equal(180f, turn, 0.01f);
    }

    [Property(Arbitrary = [typeof(GeometryArbitraries)], Replay = "(3935559000370003845,2691343689449507681)", MaxTest = 300)]
    public void SegmentsThatCrossMeetWhereTheyCross(Crossing crossing)
    {
        var found = global::Utility.GetCrossPoint(crossing.P1, crossing.P2, crossing.P3, crossing.P4);

        Assert.True(Vector2.Distance(crossing.At, found) < 0.01f, $"expected {crossing.At}, got {found}");
        Assert.True(Vector2.Distance(found, global::Utility.GetCrossPoint(crossing.P3, crossing.P4, crossing.P1, crossing.P2)) < 0.01f, "the order of the segments changed the answer");
    }

    [Property(Arbitrary = [typeof(GeometryArbitraries)], Replay = "(2862933555777941757,3037000493)", MaxTest = 500)]
    public void AnyIntersectionFoundLiesOnBothSegments(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var found = global::Utility.GetCrossPoint(p1, p2, p3, p4);
        // Zero is taken as the answer for segments that do not meet, which leaves no point to
        // check.
        if (found == Vector2.Zero)
        {
            return;
        }

        Assert.True(DistanceToSegment(found, p1, p2) < 0.01f, $"{found} is off {p1}->{p2}");
        Assert.True(DistanceToSegment(found, p3, p4) < 0.01f, $"{found} is off {p3}->{p4}");
    }

    [Property(Arbitrary = [typeof(GeometryArbitraries)], Replay = "(7046029254386353131,14029467366897019727)", MaxTest = 300)]
    public void ALaunchThatCanReachItsTargetPassesThroughIt(Launch launch)
    {
        var warnings = new List<string>();
        // With 1 as the fourth argument the result is used directly as a velocity below.
        var velocity = global::Utility.GetShootForceFixedAngle(launch.Start, launch.Target, launch.Elevation, 1f, Gravity, warnings.Add);

        Assert.Empty(warnings);
        var horizontal = new Vector2(velocity.X, velocity.Z);
        var toTarget = new Vector2(launch.Target.X - launch.Start.X, launch.Target.Z - launch.Start.Z);
        Assert.Equal(launch.Elevation, MathF.Atan2(velocity.Y, horizontal.Length()) * 180f / MathF.PI, 0.01f);
        Assert.True(Vector2.Dot(Vector2.Normalize(horizontal), Vector2.Normalize(toTarget)) > 0.9999f, $"heads {horizontal}, target lies along {toTarget}");

        // Horizontal speed is constant, so distance over speed gives the time of arrival. For 10 m
        // at 5 m/s, t is 2 s and gravity lowers the path by 19.62 m.
        var t = toTarget.Length() / horizontal.Length();
        var landing = launch.Start + velocity * t + new Vector3(0f, 0.5f * Gravity * t * t, 0f);
        // The allowance grows with distance, from 0.002 at 1 m to 0.051 at 50 m.
        Assert.True(Vector3.Distance(launch.Target, landing) < 1e-3f * (1f + toTarget.Length()), $"aimed at {launch.Target}, passes {landing}");
    }

    [Property(Arbitrary = [typeof(GeometryArbitraries)], Replay = "(1181783497276652981,8388617)", MaxTest = 200)]
    public void ATargetAboveTheArcGetsNoLaunchAndAWarning(Launch launch)
    {
        var horizontal = Vector2.Distance(new Vector2(launch.Start.X, launch.Start.Z), new Vector2(launch.Target.X, launch.Target.Z));
        // Puts the target 1 above the straight line of the launch direction, which gravity keeps
        // any throw below whatever its speed. For 10 m at 45 degrees that is 11 above the start.
        var aboveArc = launch.Target with { Y = launch.Start.Y + horizontal * MathF.Tan(launch.Elevation * MathF.PI / 180f) + 1f };
        var warnings = new List<string>();

        Assert.Equal(Vector3.Zero, global::Utility.GetShootForceFixedAngle(launch.Start, aboveArc, launch.Elevation, 1f, Gravity, warnings.Add));
        Assert.Equal(["!!"], warnings);
    }

    [Property(Arbitrary = [typeof(GeometryArbitraries)], Replay = "(5573589319906701683,1099511628211)", MaxTest = 200)]
    public void FilledInPathKeepsEveryPointInOrderWithShortStepsOnTheLine(Polyline line)
    {
        var filled = global::Utility.FillInPoints(line.Points);

        // Index of the next original point still to be met. Points found in between must lie on
        // the segment from next - 1 to next.
        var next = 0;
        for (var i = 0; i < filled.Length; i++)
        {
            // Exact equality on purpose: the original points must come through unrounded.
            if (next < line.Points.Length && filled[i] == line.Points[next])
            {
                next++;
                continue;
            }

            Assert.True(next > 0, $"{filled[i]} comes before the first point");
            Assert.True(next < line.Points.Length, $"{filled[i]} comes after the last point");
            Assert.True(DistanceToSegment(filled[i], line.Points[next - 1], line.Points[next]) < 1e-5f, $"{filled[i]} is off the line {line.Points[next - 1]}->{line.Points[next]}");
        }

        Assert.Equal(line.Points.Length, next);
        for (var i = 1; i < filled.Length; i++)
        {
            Assert.True(Vector3.Distance(filled[i - 1], filled[i]) <= 0.01f + 1e-5f, $"step {i} is {Vector3.Distance(filled[i - 1], filled[i])} long");
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        // Clamping keeps the nearest point between a and b, and a zero-length segment counts as
        // the point a. For p (3,1), a (0,0), b (2,0), 1.5 is clamped to 1 and the distance is
        // about 1.41.
        var along = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + d * along);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = b - a;
        var along = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector3.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + d * along);
    }
}
