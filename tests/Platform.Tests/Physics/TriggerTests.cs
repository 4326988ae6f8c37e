/*
 * Checks the enter and exit events that trigger boxes and the colliders meeting them receive. Each
 * test builds its objects in the callback of PhysicsScene.Start, steps the harness and then checks
 * the events an object's recorder has collected. Expected lists are compared whole and in order,
 * so a repeated, missing or swapped event fails the test.
 */
using System.Numerics;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The ways an object can come to move, since each one reaches the physics world by its own
    /// route and all must give the same events.
    /// </summary>
    public enum Mover
    {
        DynamicFalling,
        KinematicMovePosition,
        KinematicTransform,
        PlainColliderMovedByCode,
    }

    [Theory]
    [InlineData(Mover.DynamicFalling)]
    [InlineData(Mover.KinematicMovePosition)]
    [InlineData(Mover.KinematicTransform)]
    [InlineData(Mover.PlainColliderMovedByCode)]
    public void PassingThroughATriggerEntersAndExitsOnceOnBothObjects(Mover mover)
    {
        SceneObject trigger = null!, ball = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            trigger = PhysicsScene.Box(scene, "trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            // The falling ball starts above the trigger, the others to its left, because they are
            // moved along x.
            var start = mover == Mover.DynamicFalling ? new Vector3(0, 3, 0) : new Vector3(-3, 0, 0);
            ball = PhysicsScene.Sphere(scene, "ball", start, 0.25f, body: mover != Mover.PlainColliderMovedByCode);
            if (mover is Mover.KinematicMovePosition or Mover.KinematicTransform)
            {
                ball.GetComponent<RigidBody>()!.IsKinematic = true;
            }
        });

        // Null for the plain collider, which has no body; only the MovePosition case uses it.
        var body = ball.GetComponent<RigidBody>();
        for (var frame = 1; frame <= 180; frame++)
        {
            // Goes from -2.95 to 6 in steps of 0.05. With a radius of 0.25 against a box reaching
            // 1 from the centre, the ball touches at about x = -1.25 (frame 35) and is clear at
            // about 1.25 (frame 85).
            var x = -3f + (frame * 0.05f);
            // DynamicFalling has no case, as gravity alone moves that ball.
            switch (mover)
            {
                case Mover.KinematicMovePosition:
                    body!.MovePosition(new Vector3(x, 0, 0));
                    break;
                case Mover.KinematicTransform or Mover.PlainColliderMovedByCode:
                    ball.Transform.Position = new Vector3(x, 0, 0);
                    break;
            }

            game.Step();
        }

        Assert.Equal(["enter:ball", "exit:ball"], trigger.Recorder().Events);
        Assert.Equal(["enter:trigger", "exit:trigger"], ball.Recorder().Events);
    }

    [Theory]
    [InlineData(0f, 0.2f, true)] // a slanted piece across the box's depth, well inside it in x and y
    [InlineData(1.3f, 1.3f, false)] // a slanted rod beside the box's corner: their bounds overlap, the shapes do not
    [InlineData(1.05f, 0.5f, true)] // poking in through a side
    public void ASlantedPieceEntersABoxTriggerOnlyWhenItReallyMeetsIt(float x, float y, bool meets)
    {
        SceneObject trigger = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            trigger = PhysicsScene.Box(scene, "trigger", Vector3.Zero, new Vector3(2, 2, 0.1f), trigger: true);
            var piece = PhysicsScene.Box(scene, "piece", new Vector3(x, y, 0), new Vector3(1.5f, 0.05f, 0.5f));
            // Turned 45 degrees, the piece reaches about 0.55 from its centre in x and y. At (1.3,
            // 1.3) its bounds start near 0.75 and overlap the box, but its axis runs along x + y =
            // 2.6, about 0.42 from the corner at (1, 1). A test of bounds alone would wrongly
            // report an enter there.
            piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4);
        });

        game.Step(2);

        Assert.Equal(meets ? ["enter:piece"] : [], trigger.Recorder().Events);
    }

    [Fact]
    public void ABodyInsideTwoOverlappingTriggersHearsTwoEnters()
    {
        SceneObject ball = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            PhysicsScene.Box(scene, "left", new Vector3(-0.5f, 0, 0), new Vector3(2, 2, 2), trigger: true);
            PhysicsScene.Box(scene, "right", new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2), trigger: true);
            // The triggers span x from -1.5 to 0.5 and from -0.5 to 1.5, so the ball lies wholly
            // inside both. Without gravity it stays there, and 30 steps show that staying inside
            // repeats no enter.
            ball = PhysicsScene.Sphere(scene, "ball", new Vector3(0, 0, 0), 0.25f);
            ball.GetComponent<RigidBody>()!.UseGravity = false;
        });

        game.Step(30);

        Assert.Equal(["enter:left", "enter:right"], ball.Recorder().Events);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void LeavingTheWorldInsideATriggerStillReportsTheExit(string how)
    {
        SceneObject trigger = null!, ball = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            trigger = PhysicsScene.Box(scene, "trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            ball = PhysicsScene.Sphere(scene, "ball", Vector3.Zero, 0.25f);
            // Kinematic, so the ball does not fall out and the exit can only come from the removal
            // below.
            ball.GetComponent<RigidBody>()!.IsKinematic = true;
        });
        game.Step(2);
        // Fetched while the ball still exists, because the destroy case leaves no live object to
        // ask afterwards.
        var ballRecorder = ball.Recorder();
        Assert.Equal(["enter:ball"], trigger.Recorder().Events);

        switch (how)
        {
            case "disable collider":
                ball.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            case "deactivate object":
                ball.SetActive(false);
                break;
            default:
                ball.Destroy();
                break;
        }

        game.Step(3);

        Assert.Equal(["enter:ball", "exit:ball"], trigger.Recorder().Events);
        // A destroyed object does not hear its own exit, though the trigger does. A disabled
        // collider or an inactive object is still told.
        var expectedOwnEvents = how == "destroy object" ? new[] { "enter:trigger" } : ["enter:trigger", "exit:trigger"];
        Assert.Equal(expectedOwnEvents, ballRecorder.Events);
    }

    [Fact]
    public void AChildColliderReportsToItsObjectAndToItsBodysObject()
    {
        SceneObject trigger = null!, root = null!, child = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            trigger = PhysicsScene.Box(scene, "trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            root = scene.CreateObject("root");
            root.Transform.Position = new Vector3(0, 3, 0);
            // The root has no collider, so events it records can only have been passed up from the
            // child.
            root.AddComponent<TriggerRecorder>();
            root.AddComponent<RigidBody>();
            child = PhysicsScene.Sphere(scene, "child", Vector3.Zero, 0.25f, body: false);
            // Keeping the local pose puts the child at the root's position, 3 above the trigger,
            // and it then falls with the root's body.
            child.Transform.SetParent(root.Transform, keepWorld: false);
        });

        game.Step(120);

        // The trigger is told of the object that holds the collider, not of the one that holds the
        // body.
        Assert.Equal(["enter:child", "exit:child"], trigger.Recorder().Events);
        Assert.Equal(["enter:trigger", "exit:trigger"], child.Recorder().Events);
        Assert.Equal(["enter:trigger", "exit:trigger"], root.Recorder().Events);
    }

    [Fact]
    public void IgnoredLayersDoNotTrigger()
    {
        SceneObject trigger = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            trigger = PhysicsScene.Box(scene, "trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: 3);
            PhysicsScene.Sphere(scene, "ball", Vector3.Zero, 0.25f).Layer = 4;
        });
        // Set before the test's first step, as the ball already overlaps the trigger from the
        // start.
        game.Engine.Physics.IgnoreLayerCollision(3, 4);

        game.Step(5);

        Assert.Empty(trigger.Recorder().Events);
    }
}
