/*
 * Checks how the post-process volume's weight fades in when play begins and out when the time is
 * up. StartStage builds a stage with a timer, a volume and the controller, and the tests then
 * change the phase or force the time-up and read the weight after each frame. Both fades change
 * the same weight and can run at once, so the expected values depend on the exact number of
 * additions and subtractions. A fade takes its first step within the call that triggers it, not on
 * the following frame.
 */
using Orvo.Game.Tests.Support;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.PostProcess;
using Orvo.Timer;

namespace Orvo.Game.Tests.Control.Effects;

[Collection("Statics")]
public sealed class PostProcessControllerTests
{
    // Twenty additions of 0.05 in 32-bit floats overshoot 1 by one unit in the last place.
    private static readonly float s_fullWeight = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) + 1);

    [Fact]
    public void WeightRisesByOneTwentiethFromTheFramePlayBeginsAndStopsAtFull()
    {
        using var game = StartStage(playTime: 100f, out var volume);

        game.Step(3);
        Assert.Equal(0f, volume.Weight);

        // The first addition happens inside this call, so only 19 more frames are needed for all
        // twenty.
        Phase(game).ChangePhase(global::GamePhase.Play);
        Assert.Equal(0.05f, volume.Weight, 6);
        for (var addition = 2; addition <= 20; addition++)
        {
            game.Step();
            Assert.Equal(addition * 0.05f, volume.Weight, 5);
        }

        Assert.Equal(s_fullWeight, volume.Weight);
        game.Step(10);
        Assert.Equal(s_fullWeight, volume.Weight);

        // Leaving play for Clear does not start a fade-out; the weight stays full.
        Phase(game).ChangePhase(global::GamePhase.Clear);
        game.Step(10);
        Assert.Equal(s_fullWeight, volume.Weight);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TimeUpLowersTheFullWeightInElevenStepsThenHoldsZero()
    {
        using var game = StartStage(playTime: 1f, out var volume);
        game.Step();

        Phase(game).ChangePhase(global::GamePhase.Play);
        // Long enough for the rise to finish, and one frame short of the one-second limit.
        game.Step(59);
        Assert.Equal(s_fullWeight, volume.Weight);

        var seen = new List<float>();
        for (var frame = 0; frame < 14; frame++)
        {
            game.Step();
            seen.Add(volume.Weight);
        }

        // The timer fires on the 60th frame of play: one subtraction per frame from there.
        for (var subtraction = 1; subtraction <= 9; subtraction++)
        {
            Assert.Equal(s_fullWeight - subtraction * 0.1f, seen[subtraction - 1], 5);
        }

        // Ten subtractions leave a tiny positive rest instead of zero. The fade therefore
        // subtracts once more, reaching -0.1, and sets exactly 0 on the next frame.
        Assert.InRange(seen[9], 1e-9f, 1e-7f);
        Assert.Equal(-0.1f, seen[10], 5);
        Assert.Equal([0f, 0f, 0f], seen[11..]);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TimeUpDuringTheRiseFallsByTheNetDifferenceThenTheRiseFinishes()
    {
        using var game = StartStage(playTime: 100f, out var volume);
        game.Step();
        Phase(game).ChangePhase(global::GamePhase.Play);
        game.Step(4);
        // One addition from the phase change and four from the frames: 5 x 0.05 = 0.25.
        Assert.Equal(0.25f, volume.Weight, 5);

        Timer(game).ForceTimeUp();
        // The forced time-up subtracts 0.1 at once. After that each frame adds 0.05 and takes 0.1,
        // a net fall of 0.05.
        Assert.Equal(0.15f, volume.Weight, 5);
        game.Step();
        Assert.Equal(0.10f, volume.Weight, 5);
        game.Step();
        Assert.Equal(0.05f, volume.Weight, 5);

        var previous = volume.Weight;
        var frames = 0;
        // The frame limit keeps a fade that never reaches exactly 0 from looping forever; the
        // assertion after the loop then reports it.
        while (volume.Weight != 0f && frames++ < 10)
        {
            game.Step();

            // Until the fade-out ends by setting exactly 0, the two fades together only lower the weight.
            Assert.True(volume.Weight == 0f || volume.Weight <= previous + 1e-6f, $"weight went up from {previous} to {volume.Weight} while both fades ran");
            previous = volume.Weight;
        }

        Assert.Equal(0f, volume.Weight);
        // The rise outlives the fade-out and climbs again from 0. It ends on the weight reached,
        // not on a count of additions, so the earlier ones do not shorten it.
        for (var addition = 1; addition <= 19; addition++)
        {
            game.Step();
            Assert.Equal(addition * 0.05f, volume.Weight, 4);
        }

        game.Step(5);
        Assert.InRange(volume.Weight, 1f, 1.0001f);
        // Both fades have to end by themselves; a leftover routine would go on changing the
        // weight.
        Assert.Equal(0, game.Engine.Lifecycle.RoutineCount);
    }

    /// <summary>
    /// With nothing to lower, the fade-out skips subtracting, so the weight does not dip to -0.1 as
    /// it does at the end of a normal fade.
    /// </summary>
    [Fact]
    public void TimeUpAtZeroWeightSetsZeroAtOnceAndEnds()
    {
        using var game = StartStage(playTime: 100f, out var volume);
        game.Step();

        Timer(game).ForceTimeUp();

        Assert.Equal(0f, volume.Weight);
        game.Step();
        Assert.Equal(0f, volume.Weight);
        Assert.Equal(0, game.Engine.Lifecycle.RoutineCount);
    }

    [Fact]
    public void ControllerStartedDuringPlayRisesFromZero()
    {
        using var game = StartStage(playTime: 100f, out var volume, activeAtLoad: false);
        game.Step();
        Phase(game).ChangePhase(global::GamePhase.Play);
        // The controller wakes after the change to Play has been announced, so it has to act on
        // the current phase rather than wait for a change.
        volume.Owner.SetActive(true);

        game.Step();

        Assert.Equal(0.05f, volume.Weight, 6);
        game.Step(25);
        Assert.Equal(s_fullWeight, volume.Weight);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    private static IGamePhase Phase(HeadlessHarness game) => game.Engine.ProjectScope.Resolve<IGamePhase>();

    private static PlayingTimer Timer(HeadlessHarness game) => (PlayingTimer)game.ActiveScene.Scope.Resolve<IPlayingTimer>();

    private static HeadlessHarness StartStage(float playTime, out PostProcessVolume volume, bool activeAtLoad = true)
    {
        // A lambda cannot capture an out parameter, so the volume goes through a local that is
        // filled while the scene is built.
        PostProcessVolume? made = null;
        var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, scene =>
        {
            var timer = scene.CreateObject("PlayingTimer");
            timer.AddComponent<PlayingTimer>().SetTimeLimit(playTime);
            // GameHarness.Stage must already have created InGameInstaller at this point, or the
            // lookup fails on null.
            scene.FindObject("InGameInstaller")!.GetComponent<InGameInstaller>()!.playingTimerObject = timer;

            // A volume starts at full weight unless told otherwise; the controller must clear it.
            var effects = scene.CreateObject("PostProcess", active: activeAtLoad);
            made = effects.AddComponent<PostProcessVolume>();
            effects.AddComponent<PostProcessController>();
        })), ["Stage1"]).StartGame("Stage1");
        volume = made!;
        return game;
    }
}
