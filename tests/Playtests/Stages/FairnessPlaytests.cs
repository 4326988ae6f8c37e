/*
 * Plays stage variants in real game instances and checks which sequences of drags bring the game
 * to its Clear phase. Play returns a game already in the stage, StageSolution.For gives that
 * stage's moves, and Replay performs those its filter admits, shifted by an optional offset per
 * move. Clears then steps the game until the phase turns to Clear or a frame budget runs out.
 * Stage numbers count from 1, while StageSolution.For takes an index from 0, hence the recurring
 * stageNumber - 1.
 */
using System.Numerics;
using InGame.DebugMode;
using Orvo.ClearJadge;
using Orvo.Platform.Animation;
using Orvo.Platform.Diagnostics;
using Orvo.Playtests.Support;
using Orvo.Timer;
using R3;
using Xunit.Abstractions;

namespace Orvo.Playtests.Stages;

/// <summary>
/// Each stage's pose is the only way to clear it: the idle body fills no goal, the solution less any one move never
/// clears, random drags almost never clear, a slightly imprecise solution still clears, a pose completed at the last
/// moment is a clear, and dragging on the title screen clears nothing.
/// </summary>
public sealed class FairnessPlaytests(ITestOutputHelper output)
{
    /// <summary>
    /// A second and a half at 60 frames a second; a stage with a stroke gets four times this, 360
    /// frames or six seconds.
    /// </summary>
    private const int SettleFrames = 90;
    private const int RandomAttempts = 200;
    private const int ShiftedAttempts = 20;

    /// <summary>
    /// Scene object names of the limbs a random drag may grab. The seeded draws index into this
    /// array, so reordering or extending it changes the drags each stage is tried with.
    /// </summary>
    private static readonly string[] s_anchors = ["RightHandAnchor", "LeftHandAnchor", "RightFootAnchor", "LeftFootAnchor", "PelvisAnchor", "HeadAnchor"];

    private static ShippedGame Play(int stageNumber, string scene) => new ShippedGame().PlayStage(stageNumber, scene);

    /// <summary>
    /// The cast throws if the scene's scope resolves the interface to another implementation.
    /// </summary>
    private static ClearJadgeManager Judge(ShippedGame game) => (ClearJadgeManager)game.Scene.Scope.Resolve<IClearJadgeManager>();

    // A drawing stage's ball needs a few seconds from the end of the stroke to the basket.
    private static bool Clears(ShippedGame game, StageSolution solution) =>
        game.StepUntil(() => game.Phase == global::GamePhase.Clear, solution.HasStroke ? 4 * SettleFrames : SettleFrames);

    [Theory]
    [MemberData(nameof(StageSolution.EveryVariant), MemberType = typeof(StageSolution))]
    public void NoJudgedAnchorStartsInsideAnArea(int stageNumber, string scene)
    {
        using var game = Play(stageNumber, scene);
        // Read before any drag, so the count reflects the idle body alone.
        Assert.Equal(0, Judge(game).EnteredCount);
    }

    [Theory]
    [MemberData(nameof(StageSolution.EveryVariant), MemberType = typeof(StageSolution))]
    public void LeavingOutAnyOneMoveNeverClears(int stageNumber, string scene)
    {
        var moves = StageSolution.For(new ShippedGame().Content, scene, stageNumber - 1).MoveCount;
        // Each omission is tried in a game of its own, since drags leave the body posed. With
        // three moves the games replay 1 and 2, then 0 and 2, then 0 and 1; with no moves the loop
        // does not run and the case passes.
        for (var left = 0; left < moves; left++)
        {
            using var game = Play(stageNumber, scene);
            var solution = StageSolution.For(game.Content, scene, stageNumber - 1);
            solution.Replay(game, i => i != left);
            Assert.False(Clears(game, solution), $"{scene} cleared without move {left}");
        }
    }

    // A stage whose whole idea is a single touch (a bell to ring) may be hit by chance more often.
    [Theory]
    [MemberData(nameof(StageSolution.EveryVariant), MemberType = typeof(StageSolution))]
    public void RandomDragsRarelyClear(int stageNumber, string scene)
    {
        // Seeded from the stage number, so a failing stage repeats with the same drags on the next
        // run.
        var random = new Random(stageNumber * 7919);
        var clears = 0;
        // Outlives the probe game because it is never replayed here: Clears reads its HasStroke
        // and the final assertion its OneTouch.
        StageSolution solution;
        using (var probe = new ShippedGame())
        {
            solution = StageSolution.For(probe.Content, scene, stageNumber - 1);
        }

        for (var attempt = 0; attempt < RandomAttempts; attempt++)
        {
            using var game = Play(stageNumber, scene);
            var screen = game.Harness.Engine.Screen;
            // The upper bound is exclusive, so an attempt makes one, two or three drags.
            var drags = random.Next(1, 4);
            for (var d = 0; d < drags; d++)
            {
                // Draws are independent, so one attempt may pick the same anchor twice and the
                // later drag moves it on from where the first left it.
                var anchor = s_anchors[random.Next(s_anchors.Length)];
                var end = new Vector2(random.NextSingle() * screen.Width, random.NextSingle() * screen.Height);
                StageSolution.DragToScreen(game, anchor, end);
            }

            if (Clears(game, solution))
            {
                clears++;
            }
        }

        // Without the cast the integer division would give 0 for any count below 200 and hide the
        // failures.
        var rate = clears / (double)RandomAttempts;
        output.WriteLine($"{scene} (stage {stageNumber}): {clears} of {RandomAttempts} random attempts cleared");
        // Of 200 attempts a one-touch stage may clear 20 and any other stage 4; a fifth clear
        // gives 0.025 and fails.
        Assert.True(rate <= (solution.OneTouch ? 0.10 : 0.02), $"{scene}: {clears} of {RandomAttempts} random attempts of 1-3 drags cleared");
    }

    [Theory]
    [MemberData(nameof(StageSolution.EveryVariant), MemberType = typeof(StageSolution))]
    public void TheSolutionWithEveryTargetTenPixelsOffStillClears(int stageNumber, string scene)
    {
        var random = new Random(stageNumber * 104729);
        var clears = 0;
        for (var attempt = 0; attempt < ShiftedAttempts; attempt++)
        {
            using var game = Play(stageNumber, scene);
            // Directions are drawn before the replay, so the offset callback gives the same answer
            // however often it is asked about one move. A ninth move would wrap round to the first
            // angle.
            var angles = Enumerable.Range(0, 8).Select(_ => random.NextSingle() * MathF.Tau).ToArray();
            var solution = StageSolution.For(game.Content, scene, stageNumber - 1);
            // Cosine and sine form a unit vector, so the shift is 10 pixels long whatever the
            // angle: angle 0 gives (10, 0).
            solution.Replay(game, _ => true, i => 10f * new Vector2(MathF.Cos(angles[i % 8]), MathF.Sin(angles[i % 8])));
            if (Clears(game, solution))
            {
                clears++;
            }
        }

        output.WriteLine($"{scene} (stage {stageNumber}): {clears} of {ShiftedAttempts} shifted solutions cleared");
        // At least 18 of the 20 attempts must clear, so two unlucky combinations of shifts are
        // tolerated.
        Assert.True(clears >= ShiftedAttempts * 0.9, $"{scene}: only {clears} of {ShiftedAttempts} solutions with targets 10 px off cleared");
    }

    [Theory]
    [MemberData(nameof(StageSolution.EveryVariant), MemberType = typeof(StageSolution))]
    public void APoseCompletedInTheLastHalfSecondEndsOnClear(int stageNumber, string scene)
    {
        using var game = Play(stageNumber, scene);
        var solution = StageSolution.For(game.Content, scene, stageNumber - 1);
        // With no moves there is no last one to hold back, so the case ends without a check.
        if (solution.MoveCount == 0)
        {
            return;
        }

        var last = solution.MoveCount - 1;
        // Everything but the last move is done early, leaving the pose one drag short while the
        // clock runs down.
        solution.Replay(game, i => i != last);
        var timer = game.Scene.Scope.Resolve<IPlayingTimer>();
        var timeUps = 0;
        // Subscribed before the wait, so a time-up during the wait, the last drag or the clear
        // screen is counted.
        using var counting = timer.ObservableTimeUp.Subscribe(_ => timeUps++);
        var ragdoll = game.Find("Character").GetComponent<ActiveRagdoll>()!;

        // The last drag takes a third of a second: start it so that it lands in the final half second.
        Assert.True(game.StepUntil(() => timer.RemainingTime <= 0.7f, 60 * 30), $"{scene}: the play time never ran down");
        // Starting at 0.7 s or a little less, a drag of a third of a second leaves roughly 0.37 s
        // on the clock.
        solution.Replay(game, i => i == last);
        Assert.True(timer.RemainingTime > 0f, $"{scene}: the time ran out during the last drag");
        Assert.True(Clears(game, solution), $"{scene}: the pose completed at the end did not clear; phase {game.Phase}");

        // Up to the next stage's load the stage stays cleared: the time does not run out, no failure sequence
        // drops the body, no miss.
        var collapsed = false;
        // The predicate both samples the body and decides when to stop: the wait ends when the
        // character is destroyed or the phase leaves Clear, and fails after 300 frames.
        Assert.True(game.StepUntil(
            () =>
            {
                // The |= keeps a collapse seen at any check, even if the state changes later.
                // IsDestroyed is tested first so that the state of a destroyed body is not read.
                collapsed |= !ragdoll.Owner.IsDestroyed && ragdoll.State == ActiveRagdollState.Dead;
                return ragdoll.Owner.IsDestroyed || game.Phase != global::GamePhase.Clear;
            },
            60 * 5));
        Assert.Equal(0, timeUps);
        Assert.False(collapsed, $"{scene}: the body collapsed on the clear screen");
        var log = game.Harness.Log.Messages(LogLevel.Info);
        Assert.DoesNotContain("ChangePhase Miss", log);
        // The wait above also ends on any change of phase, so this line shows that the game did
        // move on to the next stage.
        Assert.Contains($"NextStage {stageNumber}", log);
    }

    [Theory]
    [MemberData(nameof(StageSolution.EveryVariant), MemberType = typeof(StageSolution))]
    public void DraggingOnTheTitleScreenClearsNothing(int stageNumber, string scene)
    {
        using var game = new ShippedGame();
        // Set before the boot, so that the choice is in place when the scene loads.
        DebugData.DebugStageIndex = stageNumber;
        game.BootTo(scene);
        game.Harness.Step(ShippedGame.TitleFrames);

        StageSolution.For(game.Content, scene, stageNumber - 1).Replay(game);
        game.Harness.Step(SettleFrames);
        game.Tap("StartButton");
        // Time after the start for a pose carried over from the title screen to be judged; the log
        // check below would catch such a clear too.
        game.Harness.Step(SettleFrames);

        Assert.DoesNotContain("ChangePhase Clear", game.Harness.Log.Messages(LogLevel.Info));
    }
}
