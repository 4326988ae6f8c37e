/*
 * Checks how the character passes from its idle clip to the IK solver and back. Play puts the
 * anchors on their bones after 0.3 s and then raises the solver's weight frame by frame, while a
 * stop signal lowers it again. Tests that need a posable body call PlayUntilControl first and then
 * drag anchors or switch on a stopper. Others follow the weight frame by frame, or count log lines
 * to see whether held items still move a hand.
 */
using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Players;

namespace Orvo.Game.Tests.Control.Rig;

[Collection("Statics")]
public sealed class PlayerAnimatorTests
{
    private static FullBodyIK Solver(HeadlessHarness game) => PosingStage.Find(game, "Character").GetComponent<FullBodyIK>()!;

    private static Animator Animator(HeadlessHarness game) => PosingStage.Find(game, "Character").GetComponent<Animator>()!;

    private static Transform Bone(HeadlessHarness game, HumanBodyBones bone) => Animator(game).GetBoneTransform(bone)!;

    /// <summary>Plays and steps until the fade-in is over; returns the frames from Play to the first solver step.</summary>
    private static int PlayUntilControl(HeadlessHarness game)
    {
        PosingStage.Play(game);
        var frames = 0;
        // Ends on the first frame with any weight. The limit of 100 keeps a fade that never starts
        // from hanging the test run. The 20 frames stepped afterwards are not part of the returned
        // count.
        while (Solver(game).Weight <= 0f && frames < 100)
        {
            game.Step();
            frames++;
        }

        // The fade-in's 20th addition, then the frame on which its routine sees the full weight and ends.
        game.Step(20);
        return frames;
    }

    [Fact]
    public void PlayPutsTheAnchorsOnTheirBonesAfterPointThreeSecondsThenFadesTheSolverInOverTwentyFrames()
    {
        using var game = PosingStage.Start();
        game.Step();
        var hand = PosingStage.Find(game, "RightHandAnchor").Transform;
        var finger = PosingStage.ScreenOf(game, hand.Position);
        game.Press(finger);
        // Moves the anchor away from its bone before play, so that its return is a jump that can
        // be measured.
        game.DragTo(finger, finger + new Vector2(200f, 200f), 3);
        game.Release();
        var dragged = hand.Position;
        Assert.False(Solver(game).Enabled);

        PosingStage.Play(game);
        // 17 frames are 0.283 s, just short of the 0.3 s wait, so neither the anchor nor the
        // weight may have changed yet.
        game.Step(17);
        Assert.Equal(dragged, hand.Position);
        Assert.Equal(0f, Solver(game).Weight);

        var weights = new List<float>();
        for (var i = 0; i < 22; i++)
        {
            game.Step();
            weights.Add(Solver(game).Weight);
            if (i == 0)
            {
                Assert.True(Solver(game).Enabled);
                Assert.True(PosingStage.Find(game, "Character").GetComponent<PlayerAnimator>()!.IsPlaying);
            }
        }

        // The anchors were placed on the 18th frame (0.3 s at 60 fps), before that frame's pose: the bones they sit on
        // were posed by the idle clip, so the anchor is where the hand was when posing began.
        Assert.True(Vector3.Distance(dragged, hand.Position) > 0.2f);
        float expected = 0f;
        // Repeats the same float additions instead of multiplying, so the comparison can be exact.
        // Twenty steps of 0.05f end at 1.0000001f, and the last check shows that the weight stops
        // there.
        for (var i = 0; i < 20; i++)
        {
            expected += 0.05f;
            Assert.Equal(expected, weights[i]);
        }

        Assert.Equal(1.0000001f, weights[19]);
        Assert.Equal(weights[19], weights[21]);
    }

    [Fact]
    public void AReachableHandTargetIsMetAndAnUnreachableOnePullsTheBodyWhileBonesKeepTheirLengths()
    {
        using var game = PosingStage.Start();
        game.Step();
        PlayUntilControl(game);
        var skeleton = Animator(game).Skeleton!;
        // Starts at 1 because the root has no parent to measure to, so the length of bone i is
        // stored at index i - 1.
        var restLengths = Enumerable.Range(1, HumanoidSkeleton.BoneCount - 1).Select(i => BoneLength(skeleton, (HumanBodyBones)i)).ToArray();
        var hand = PosingStage.Find(game, "RightHandAnchor").Transform;
        var hips = Bone(game, HumanBodyBones.Hips);
        var hipsBefore = hips.Position;

        // Takes the hand's current z, since a drag keeps the anchor's depth and a target at
        // another depth could not be met exactly.
        var reachable = new Vector3(-0.5f, 1.7f, hand.Position.Z);
        var finger = PosingStage.ScreenOf(game, hand.Position);
        game.Press(finger);
        game.DragTo(finger, PosingStage.ScreenOf(game, reachable), 8);
        game.Step(2);
        Assert.True(Vector3.Distance(reachable, hand.Position) < 1e-3f, $"anchor {hand.Position}");
        Assert.True(Vector3.Distance(hand.Position, Bone(game, HumanBodyBones.RightHand).Position) < 1e-3f, $"hand {Bone(game, HumanBodyBones.RightHand).Position} anchor {hand.Position}");

        var unreachable = new Vector3(-1.8f, 1.4f, hand.Position.Z);
        game.DragTo(PosingStage.ScreenOf(game, reachable), PosingStage.ScreenOf(game, unreachable), 8);
        game.Step(2);
        Assert.True(hips.Position.X < hipsBefore.X - 0.1f, $"hips at {hips.Position}, were at {hipsBefore}");
        // The hand cannot arrive, so it only has to be nearer to the target than its resting place
        // at (-0.71, 1.42, 0).
        Assert.True(Vector3.Distance(Bone(game, HumanBodyBones.RightHand).Position, unreachable) < Vector3.Distance(new Vector3(-0.71f, 1.42f, 0f), unreachable));
        for (var i = 1; i < HumanoidSkeleton.BoneCount; i++)
        {
            Assert.Equal(restLengths[i - 1], BoneLength(skeleton, (HumanBodyBones)i), 1e-4f);
        }
    }

    [Fact]
    public void TheStopSignalLogsAndFadesTheSolverOutFromFullWeightInTenFrames()
    {
        using var game = PosingStage.Start(fill: scene =>
        {
            var stopper = scene.CreateObject("Stopper", active: false);
            stopper.AddComponent<IKStopper>();
        });
        game.Step();
        PlayUntilControl(game);

        PosingStage.Find(game, "Stopper").SetActive(true);
        var weights = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            game.Step();
            weights.Add(Solver(game).Weight);
        }

        Assert.Contains(game.Log.Entries, e => e.Message == "ControlFinish Character");
        // Each frame takes off 0.1, so the first reading is 0.9. Rounding leaves the tenth
        // slightly below zero, and the frame after that sets it to exactly 0. The solver stays
        // enabled with no weight.
        Assert.True(MathF.Abs(weights[0] - 0.9f) < 1e-6f, string.Join(",", weights));
        Assert.True(weights[9] is < 0f and > -1e-6f, $"after ten steps: {weights[9]}");
        Assert.Equal(0f, weights[10]);
        Assert.Equal(0f, weights[11]);
        Assert.True(Solver(game).Enabled);
    }

    /// <summary>
    /// Here the stop signal has come and gone before play. It must not use up or block the later
    /// fade-in, which still has to reach full weight.
    /// </summary>
    [Fact]
    public void AStopperActiveFromTheStartFinishesBeforePlayAndPlayStillFadesIn()
    {
        using var game = PosingStage.Start(fill: scene => scene.CreateObject("Stopper").AddComponent<IKStopper>());
        game.Step(15);
        Assert.Contains(game.Log.Entries, e => e.Message == "ControlFinish Character");
        Assert.Equal(0f, Solver(game).Weight);

        PlayUntilControl(game);

        Assert.Equal(1.0000001f, Solver(game).Weight);
    }

    [Fact]
    public void HeldItemsDrawTheHandUntilControlBeginsAndThenStopForGood()
    {
        using var game = PosingStage.Start("CharacterWithBall");
        game.Step(30);
        var ball = PosingStage.Find(game, "HeldBall").Transform;
        Assert.True(Vector3.Distance(ball.Position, Bone(game, HumanBodyBones.RightHand).Position) < 1e-3f);
        // One line is logged for each frame in which the item moves the hand, so 30 frames give 29
        // or 30.
        var linesBefore = game.Log.Entries.Count(e => e.Message == "右手更新");
        Assert.InRange(linesBefore, 29, 30);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message == "左手更新");

        PlayUntilControl(game);
        // Counted after control has begun, so a single further line in the next ten frames fails
        // the test.
        var atControl = game.Log.Entries.Count(e => e.Message == "右手更新");
        game.Step(10);

        Assert.Equal(atControl, game.Log.Entries.Count(e => e.Message == "右手更新"));
    }

    [Fact]
    public void APlainCharacterLogsNoHandUpdatesAndTheRagdollStartsAliveAndCanDie()
    {
        using var game = PosingStage.Start();
        game.Step(5);
        var character = PosingStage.Find(game, "Character");
        var ragdoll = character.GetComponent<ActiveRagdoll>()!;

        Assert.DoesNotContain(game.Log.Entries, e => e.Message is "右手更新" or "左手更新");
        Assert.Equal(ActiveRagdollState.Alive, ragdoll.State);
        Assert.NotEmpty(ragdoll.Parts);

        character.GetComponent<PlayerAnimator>()!.RagdollDead();
        Assert.Equal(ActiveRagdollState.Dead, ragdoll.State);
    }

    /// <summary>
    /// Distance from a bone to its parent. The root must not be passed, because it has no parent
    /// whose value could be read.
    /// </summary>
    private static float BoneLength(HumanoidSkeleton skeleton, HumanBodyBones bone) =>
        Vector3.Distance(skeleton.GetBone(bone)!.Position, skeleton.GetBone(HumanoidSkeleton.ParentOf(bone)!.Value)!.Position);
}
