/*
 * Checks the Utility helpers that work out the launch speed and impulse needed to hit a target at
 * a given angle, and what they answer when the target is out of reach. The helpers are static, so
 * the harness is started with its statics bound, and the constructor fixes gravity because the
 * expected numbers depend on it.
 */
using System.Numerics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Geometry;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps tests that bind the
/// statics from disturbing each other.
/// </summary>
[Collection("Statics")]
public sealed class UtilityBallisticsTests : IDisposable
{
    private readonly HeadlessHarness _game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), bindStatics: true).Start("S");

    public UtilityBallisticsTests() => _game.Engine.Physics.Gravity = new Vector3(0, -9.81f, 0);

    public void Dispose() => _game.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void LaunchSpeedAndImpulseReachTheTarget()
    {
        // On level ground the speed is sqrt(g * d / sin(2 * angle)), here sqrt(9.81 * 10 / 1) =
        // 9.9045. The impulse below is mass times velocity: 2 * 9.9045 * cos 45 = 14.007 on each
        // axis.
        Assert.Equal(9.9045f, global::Utility.ComputeVectorFromAngle(Vector3.Zero, new Vector3(10, 0, 0), 45f), 3);
        Near(new Vector3(14.007f, 14.007f, 0), global::Utility.GetShootForce(Vector3.Zero, new Vector3(10, 0, 0), 2f, 45f));
        Near(new Vector3(14.007f, 14.007f, 0), global::Utility.CalculrateShootForceFromFinishPosition(Vector3.Zero, new Vector3(10, 0, 0), 2f, 45f));
        Near(new Vector3(0, 5.3216f, 9.2172f), global::Utility.GetShootForceFixedAngle(Vector3.Zero, new Vector3(0, 0, 10), 30f, 1f));
        Assert.Equal(new Vector3(2, 4, 6), global::Utility.GetForce(new Vector3(1, 2, 3), 2f));
        Assert.Empty(_game.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void LaunchedVelocityReallyPassesThroughTheTarget()
    {
        var start = new Vector3(1, 2, 3);
        var target = new Vector3(-4, 0.5f, 9);
        var v = global::Utility.GetShootForce(start, target, 1f, 50f);
        var horizontal = new Vector2(v.X, v.Z).Length();
        // Horizontal speed is constant, so distance over speed gives the flight time. The mass of
        // 1 lets the impulse stand for the velocity.
        var t = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(target.X, target.Z)) / horizontal;

        Near(target, start + v * t + 0.5f * new Vector3(0, -9.81f, 0) * t * t);
    }

    [Fact]
    public void UnreachableTargetWarnsAndAnswersZero()
    {
        // At 45 degrees a shot climbs at most 1 over a horizontal distance of 1, so a height of 5
        // cannot be reached at any speed.
        Assert.Equal(0f, global::Utility.ComputeVectorFromAngle(Vector3.Zero, new Vector3(1, 5, 0), 45f));
        Assert.Equal(Vector3.Zero, global::Utility.GetShootForce(Vector3.Zero, new Vector3(1, 5, 0), 2f, 45f));
        // Both calls fail, yet exactly one warning is expected from the two.
        Assert.Equal(["!!"], _game.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void LaunchStraightBackAlongMinusXStillGoesUp()
    {
        Near(new Vector3(-7.0035f, 7.0035f, 0), global::Utility.GetShootForce(Vector3.Zero, new Vector3(-10, 0, 0), 1f, 45f));
    }
}
