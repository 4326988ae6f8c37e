/*
 * Drives the stage camera through its hub and checks the resulting transform, field of view and
 * tweens frame by frame. CameraFixture builds the scene; a test then sends commands such as Chase,
 * SetChaseMode or Sway, steps the game and compares the camera with a position worked out from its
 * start. Most chase tests step once before moving the target, so that the chase has begun and its
 * offset is taken.
 */
using System.Numerics;
using Orvo.Platform.Rendering;

namespace Orvo.Game.Tests.Control.Camera;

[Collection("Statics")]
public sealed class CameraBehaviourTests
{
    /// <summary>
    /// Frames after which one sway has ended. The sway tests step to either side of this number, so
    /// it has to follow the shake's duration if that changes.
    /// </summary>
    private const int FramesOfSway = 18;

    /// <summary>
    /// The limit is a height of twice the width, inclusive: 2160 / 1080 is exactly 2 and widens 42
    /// to 44, while 2157 / 1079 is about 1.999 and stays at 42.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, 44f)]
    [InlineData(1080, 1920, 42f)]
    [InlineData(1080, 2160, 44f)]
    [InlineData(1079, 2157, 42f)]
    public void TallScreensWidenTheConfiguredFieldOfViewByTwoDegrees(int width, int height, float expected)
    {
        using var fixture = CameraFixture.Create(width, height);
        // The depth texture is not requested while the scene is built; it is switched on once
        // frames run.
        Assert.Equal(DepthTextureMode.None, fixture.Camera.DepthTextureMode);

        fixture.Game.Step(3);

        Assert.Equal(expected, fixture.Camera.FieldOfView);
        Assert.Equal(DepthTextureMode.Depth, fixture.Camera.DepthTextureMode);
        Assert.Empty(fixture.Errors);
    }

    /// <summary>
    /// Each row holds the mode, the target's step per frame and the camera's total movement after
    /// ten frames. OnlyZ drops x and y, so the last row, which has no z step, keeps the camera
    /// still.
    /// </summary>
    public static TheoryData<ChaseMode, Vector3, Vector3> ChaseCases => new()
    {
        { ChaseMode.Default, new Vector3(0.1f, 0.05f, 0.2f), new Vector3(1f, 0.5f, 2f) },
        { ChaseMode.OnlyZ, new Vector3(0.1f, 0.05f, 0.2f), new Vector3(0f, 0f, 2f) },
        { ChaseMode.OnlyZ, new Vector3(-0.3f, 0.2f, 0f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(ChaseCases))]
    public void ChasedTargetMovingEveryFrameIsFollowedInTheSameFrame(ChaseMode mode, Vector3 step, Vector3 cameraMoved)
    {
        using var fixture = CameraFixture.Create(chaseMode: mode, targetStep: step);

        for (var frame = 1; frame <= 10; frame++)
        {
            fixture.Game.Step();
            // In the Default row, frame 3 expects a movement of (0.3, 0.15, 0.6). Frame 1 already
            // expects one full step, so the offset has to be taken before the target first moves,
            // and the camera has to follow after the target's update.
            var expected = CameraFixture.CameraStart + cameraMoved * (frame / 10f);
            AssertNear(expected, fixture.CameraObject.Transform.Position);
        }

        Assert.Equal(mode, fixture.Behaviour.CurrentChaseMode);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void ChasingASecondTargetTakesAFreshOffsetFromWhereTheCameraIs()
    {
        using var fixture = CameraFixture.Create(chaseMode: ChaseMode.Default);
        fixture.Game.Step();
        var first = fixture.Target!;
        first.Transform.Position += new Vector3(1f, 0f, 0f);
        fixture.Game.Step();
        var cameraNow = CameraFixture.CameraStart + new Vector3(1f, 0f, 0f);
        AssertNear(cameraNow, fixture.CameraObject.Transform.Position);

        var second = fixture.Game.ActiveScene.CreateObject("Second");
        second.Transform.Position = new Vector3(-2f, 0f, 3f);
        fixture.Hub.Chase(second);
        // Moving the abandoned target far away would drag the camera along if the old chase were
        // still running.
        first.Transform.Position += new Vector3(5f, 5f, 5f);
        fixture.Game.Step();
        // Starting the second chase must not make the camera jump, since the new offset is
        // measured from its present position.
        AssertNear(cameraNow, fixture.CameraObject.Transform.Position);

        second.Transform.Position += new Vector3(0.5f, -1f, 2f);
        fixture.Game.Step();
        AssertNear(cameraNow + new Vector3(0.5f, -1f, 2f), fixture.CameraObject.Transform.Position);
        Assert.Same(second.Transform, fixture.Behaviour.ChaseTarget);
    }

    [Fact]
    public void ChaseModeCommandChangesHowTheRunningChaseFollows()
    {
        using var fixture = CameraFixture.Create(chaseMode: ChaseMode.Default);
        fixture.Game.Step();

        fixture.Hub.SetChaseMode(ChaseMode.OnlyZ);
        fixture.Target!.Transform.Position += new Vector3(1f, 1f, 1f);
        fixture.Game.Step();
        AssertNear(CameraFixture.CameraStart + new Vector3(0f, 0f, 1f), fixture.CameraObject.Transform.Position);

        // The target does not move again here. The camera still catches up on x and y, because
        // changing the mode keeps the original offset instead of taking a new one.
        fixture.Hub.SetChaseMode(ChaseMode.Default);
        fixture.Game.Step();
        AssertNear(CameraFixture.CameraStart + new Vector3(1f, 1f, 1f), fixture.CameraObject.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StoppedOrDestroyedChaseLeavesTheCameraWhereItIs(bool destroyTarget)
    {
        using var fixture = CameraFixture.Create(chaseMode: ChaseMode.Default);
        fixture.Game.Step();
        var target = fixture.Target!;
        target.Transform.Position += new Vector3(0f, 0f, 1f);
        fixture.Game.Step();
        var cameraNow = CameraFixture.CameraStart + new Vector3(0f, 0f, 1f);

        if (destroyTarget)
        {
            target.Destroy();
        }
        else
        {
            fixture.Hub.ChaseStop();
            // The object still exists after ChaseStop, so it is moved to show that the camera has
            // let go of it.
            target.Transform.Position += new Vector3(3f, 3f, 3f);
        }

        fixture.Game.Step(5);

        AssertNear(cameraNow, fixture.CameraObject.Transform.Position);
        Assert.Null(fixture.Behaviour.ChaseTarget);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void SwayShakesTheRotationByAboutADegreeAndSettlesBack()
    {
        using var fixture = CameraFixture.Create();
        fixture.Game.Step();
        var rest = fixture.CameraObject.Transform.LocalRotation;

        fixture.Hub.Sway();
        var largest = 0f;
        // Samples 17 frames, one short of the sway's end, and keeps the largest deviation, because
        // a single frame could happen to lie near rest.
        for (var frame = 0; frame < FramesOfSway - 1; frame++)
        {
            fixture.Game.Step();
            largest = Math.Max(largest, CameraFixture.AngleBetween(rest, fixture.CameraObject.Transform.LocalRotation));
        }

        // Strength 1 degree on each axis: visible, and never more than the three axes together allow.
        Assert.InRange(largest, 0.2f, MathF.Sqrt(3f) + 0.01f);

        fixture.Game.Step(3);
        // This is close to demanding equality: the next float below 1 as the dot product already
        // gives about 0.04 degrees in AngleBetween.
        Assert.True(CameraFixture.AngleBetween(rest, fixture.CameraObject.Transform.LocalRotation) < 1e-3f);
        Assert.False(fixture.Game.Engine.Tweens.IsTweening(fixture.CameraObject.Transform));
    }

    [Fact]
    public void SwayDuringASwayAddsASecondShakeAndBothSettleBack()
    {
        using var fixture = CameraFixture.Create();
        fixture.Game.Step();
        var rest = fixture.CameraObject.Transform.LocalRotation;

        fixture.Hub.Sway();
        fixture.Game.Step(6);
        fixture.Hub.Sway();

        // A new sway does not replace the running one; both shakes act on the camera together.
        Assert.Equal(2, fixture.Game.Engine.Tweens.ActiveCount);
        // These 15 frames bring the first sway to 21 frames, past its end, while the second is
        // still running at 15. Ten more finish that one as well.
        fixture.Game.Step(FramesOfSway - 3);
        Assert.Equal(1, fixture.Game.Engine.Tweens.ActiveCount);
        fixture.Game.Step(10);
        Assert.Equal(0, fixture.Game.Engine.Tweens.ActiveCount);
        Assert.True(CameraFixture.AngleBetween(rest, fixture.CameraObject.Transform.LocalRotation) < 1e-3f);
    }

    /// <summary>
    /// Compares by distance because positions built up by repeated float additions seldom match
    /// exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
