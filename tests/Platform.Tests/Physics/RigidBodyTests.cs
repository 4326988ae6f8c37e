/*
 * Checks how rigid bodies move under the fixed-step simulation: resting, falling, gaining
 * colliders, obeying frozen axes and repeating exactly. Tests build a scene through PhysicsScene,
 * advance it by whole frames and compare the transform with hand-computed motion. At the default
 * frame length 60 frames make one second, which the expected distances rely on.
 */
using System.Numerics;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Physics;

public sealed class RigidBodyTests
{
    [Fact]
    public void ADynamicBoxComesToRestOnAStaticFloor()
    {
        SceneObject box = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            PhysicsScene.Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            box = PhysicsScene.Box(scene, "box", new Vector3(0, 2, 0), Vector3.One);
            box.AddComponent<RigidBody>().Mass = 5;
        });

        game.Step(240);

        var body = box.GetComponent<RigidBody>()!;
        var p = box.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        // The floor's top is at 0 and the box's half height is 0.5, so it should rest at 0.5; the
        // range lets it sink 0.03 into the floor.
        Assert.InRange(p.Y, 0.47f, 0.51f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0, 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void AKinematicBodySwitchedToDynamicStartsFalling()
    {
        SceneObject box = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            box = PhysicsScene.Box(scene, "box", new Vector3(0, 10, 0), Vector3.One);
            box.AddComponent<RigidBody>().IsKinematic = true;
        });
        game.Step(60);
        // Holding still for a second first shows that the later drop comes from the switch to
        // dynamic.
        Assert.Equal(10f, box.Transform.Position.Y, 4);

        box.GetComponent<RigidBody>()!.IsKinematic = false;
        game.Step(30);

        // Free fall for half a second: about 1.2 m.
        Assert.InRange(box.Transform.Position.Y, 10 - 1.35f, 10 - 1.1f);
    }

    [Fact]
    public void ColliderAddedEveryFrameGrowsTheBodyAndKeepsItsCentreOfMass()
    {
        SceneObject line = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            line = scene.CreateObject("line");
            line.Transform.Position = new Vector3(1, 5, 0);
            var body = line.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Mass = 2;
        });
        var body = line.GetComponent<RigidBody>()!;

        for (var i = 0; i < 10; i++)
        {
            // The segment is created as a child of the line, which has the body, so its collider
            // joins that body's shape and shifts the centre of mass.
            var segment = line.Engine.Scenes.ActiveScene!.CreateObject($"segment {i}", line.Transform);
            segment.Transform.LocalPosition = new Vector3(i, 0, 0);
            segment.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 0.2f);
            game.Step();

            // Equal segments sit at local x = 0 to i, so their mean is i / 2. For i = 3 that is (0
            // + 1 + 2 + 3) / 4 = 1.5, or 2.5 in the world as the line starts at x = 1. The line's
            // own transform must not shift to make up for it.
            Assert.Equal(i / 2f, body.CenterOfMass.X, 4);
            PhysicsScene.Near(new Vector3(1 + (i / 2f), 5, 0), body.WorldCenterOfMass);
            PhysicsScene.Near(new Vector3(1, 5, 0), line.Transform.Position);
        }

        Assert.Equal(10, game.Engine.Physics.ColliderCount);

        // A push through the centre of mass moves the line without turning it.
        body.AddImpulse(new Vector3(0, 2, 0));
        game.Step(30);
        Assert.Equal(1f, line.Transform.Position.X, 3);
        // An impulse of 2 on a mass of 2 gives 1 m/s, and 30 frames last half a second, so the
        // line rises 0.5 from y = 5. The range leaves room for a slight loss of speed.
        Assert.InRange(line.Transform.Position.Y, 5.47f, 5.5f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, line.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Each row covers one second of game time, and 60 steps are due whatever the frame length: two
    /// per frame at 1/30, one every second frame at 1/120.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 60, 60)]
    [InlineData(1.0 / 30.0, 30, 60)]
    [InlineData(1.0 / 120.0, 120, 60)]
    public void FixedStepsFollowGameTime(double frameSeconds, int frames, long expectedSteps)
    {
        using var game = PhysicsScene.Start(_ => { }, frameSeconds);
        // Steps taken before the measured frames are subtracted.
        var before = game.Engine.Physics.StepCount;

        game.Step(frames);

        Assert.Equal(expectedSteps, game.Engine.Physics.StepCount - before);
    }

    [Fact]
    public void TheSameSceneSteppedTheSameWayEndsInTheSamePlace()
    {
        static (Vector3, Quaternion) Run()
        {
            SceneObject last = null!;
            using var game = PhysicsScene.Start(scene =>
            {
                PhysicsScene.Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
                for (var i = 0; i < 12; i++)
                {
                    // Offsets and rotations vary with i so that the boxes tumble and collide; a
                    // tidy stack would hardly reveal an unstable solving order.
                    last = PhysicsScene.Box(scene, $"box {i}", new Vector3((i % 3) * 0.4f, 1 + (i * 1.1f), (i % 2) * 0.3f), Vector3.One);
                    last.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i, i * 0.5f, 0);
                    last.AddComponent<RigidBody>();
                }
            });
            game.Step(180);
            return (last.Transform.Position, last.Transform.Rotation);
        }

        // Compares without tolerance: the two runs use separate harnesses and must agree to the
        // last bit.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        SceneObject box = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            box = PhysicsScene.Box(scene, "box", new Vector3(0, 3, 0), Vector3.One);
            var body = box.AddComponent<RigidBody>();
            // Gravity stays on and a spin is set, so both freezes have something to resist. X is
            // left free and should cover about 1 m in the second.
            body.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
            body.Velocity = new Vector3(1, 0, 0);
            body.AngularVelocity = new Vector3(0, 0, 3);
        });

        game.Step(60);

        Assert.Equal(3f, box.Transform.Position.Y, 4);
        Assert.InRange(box.Transform.Position.X, 0.9f, 1.01f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, box.Transform.Rotation) > 0.9999f);
    }
}
