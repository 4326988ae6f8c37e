/*
 * Drags one anchor of a Stage4 character towards a point under the floor and holds it there until
 * the time runs out and the body goes limp. Heights are sampled frame by frame and only the lowest
 * is kept, apart for the body in play and the limp one, so a dip of a single frame still counts.
 * The assertions on these minimums come last, after the limp body has lain for 150 more frames.
 */
using System.Numerics;
using InGame.DebugMode;
using Orvo.Platform.Animation;
using Orvo.Platform.Rendering;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

/// <summary>Pressing the body into the floor, in play and after the time runs out, leaves nothing of it below the floor.</summary>
public sealed class BodyOnTheFloorPlaytests
{
    [Theory]
    [InlineData("PelvisAnchor")]
    [InlineData("RightFootAnchor")]
    [InlineData("LeftHandAnchor")]
    [InlineData("HeadAnchor")]
    public void AnAnchorDraggedUnderTheFloorStaysAboveItAndSoDoesTheLimpBody(string anchorName)
    {
        using var game = new ShippedGame();
        // Set before BootTo, because the boot has to find the wanted stage number already in
        // place.
        DebugData.DebugStageIndex = StageSolution.NumberOf("Stage4");
        game.BootTo("Stage4");
        game.Harness.Step(40);
        game.Tap("StartButton");
        game.Harness.Step(45);

        var anchor = game.Find(anchorName).Transform;
        var camera = Camera.FindMain(game.Harness.Engine)!;
        var from = camera.WorldToScreenPoint(anchor.Position);
        // Aims 1.2 below the floor, which lies at height 0, keeping X and Z. Both ends are turned
        // into screen points because the pointer moves on the screen.
        var to = camera.WorldToScreenPoint(anchor.Position with { Y = -1.2f });
        var ragdolls = BodyHeight.Ragdolls(game.Scene);
        game.Harness.Press(new Vector2(from.X, from.Y));
        var lowestAnchor = float.PositiveInfinity;
        var animator = game.Find("Character").GetComponent<Animator>()!;
        var lowestFoot = float.PositiveInfinity;
        // Starting from infinity lets the first sample replace it, so no invented height can end
        // up as the minimum.
        var inPlay = (Height: float.PositiveInfinity, Part: "");
        // Runs from 1 to 30 so that the last step, 30 / 30, puts the pointer exactly on the
        // target.
        for (var i = 1; i <= 30; i++)
        {
            var at = Vector3.Lerp(from, to, i / 30f);
            game.Harness.Pointer.MoveTo(new Vector2(at.X, at.Y));
            game.Harness.Step();
            lowestAnchor = MathF.Min(lowestAnchor, anchor.Position.Y);
            lowestFoot = MathF.Min(lowestFoot, MathF.Min(animator.GetBoneTransform(HumanBodyBones.LeftFoot)!.Position.Y, animator.GetBoneTransform(HumanBodyBones.RightFoot)!.Position.Y));
            inPlay = BodyHeight.Lower(inPlay, BodyHeight.Lowest(ragdolls));
        }

        // Held there until the time runs out and the body goes limp, then a few seconds of lying still.
        var ragdoll = game.Find("Character").GetComponent<ActiveRagdoll>()!;
        var limp = (Height: float.PositiveInfinity, Part: "");
        // The condition also does the measuring: each call files the lowest point under the
        // ragdoll's present state before testing the phase. The body can go limp before the phase
        // is Miss, so both minimums may change during this wait of at most 2400 frames.
        Assert.True(game.StepUntil(() =>
        {
            var lowest = BodyHeight.Lowest(ragdolls);
            if (ragdoll.State == ActiveRagdollState.Alive)
            {
                inPlay = BodyHeight.Lower(inPlay, lowest);
            }
            else
            {
                limp = BodyHeight.Lower(limp, lowest);
            }

            return game.Phase == global::GamePhase.Miss;
        }, 60 * 40), $"the stage was not missed; phase {game.Phase}");
        // Released only now, so the anchor was still being pulled down when the body went limp.
        game.Harness.Release();
        Assert.Equal(ActiveRagdollState.Dead, ragdoll.State);
        for (var i = 0; i < 150; i++)
        {
            game.Harness.Step();
            limp = BodyHeight.Lower(limp, BodyHeight.Lowest(ragdolls));
        }

        Assert.True(lowestAnchor >= 0f, $"{anchorName} went down to {lowestAnchor}");

        // The drawn foot's sole is its ankle height below the bone.
        var ankle = game.Find("Character").GetComponent<FullBodyIK>()!.AnkleHeight;
        // With an ankle height of 0.1, for example, the bone may sink to 0.1 less the slop before
        // the sole counts as under the floor.
        Assert.True(lowestFoot >= ankle - BodyHeight.Slop, $"a drawn foot went down to {lowestFoot}, below its ankle height {ankle}");
        Assert.True(inPlay.Height >= -BodyHeight.Slop, $"in play {inPlay.Part} went {-inPlay.Height:0.0000} m below the floor");
        Assert.True(limp.Height >= -BodyHeight.Slop, $"limp, {limp.Part} went {-limp.Height:0.0000} m below the floor");
    }
}
