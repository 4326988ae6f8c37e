/*
 * Checks how phase changes travel through the game: from IGamePhase to its subscribers and the
 * log, on to components derived from AffectedGameState, and back from timeline ends that advance
 * the phase. StartStage gives a stage that begins in Title. Phase changes take effect within the
 * call, so most checks follow without a step; steps are needed where a component's start must run.
 */
using Orvo.Game.Tests.Support;
using Orvo.GamePhase;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Game.Tests.Flow;

[Collection("Statics")]
public sealed class GamePhaseTests
{
    /// <summary>
    /// Appends a word for each hook the base class calls, so a test can compare the whole sequence
    /// and catch missing, repeated or reordered calls.
    /// </summary>
    private sealed class StateRecorder : AffectedGameState
    {
        public List<string> Calls { get; } = [];

        protected override void AwakeAction() => Calls.Add("awake");

        protected override void StartAction() => Calls.Add("start");

        protected override void StateIsTitle() => Calls.Add("title");

        protected override void StateIsPlaying() => Calls.Add("play");

        protected override void StateIsClear() => Calls.Add("clear");

        protected override void StateIsMiss() => Calls.Add("miss");
    }

    private static HeadlessHarness StartStage(Action<Scene>? fill = null) =>
        GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, fill)), ["Stage1"]).StartGame("Stage1");

    private static IGamePhase Phase(HeadlessHarness game) => game.Engine.ProjectScope.Resolve<IGamePhase>();

    [Fact]
    public void ChangingToTheCurrentPhasePushesNothingAndLogsNothing()
    {
        using var game = StartStage();
        var seen = new List<global::GamePhase>();
        // Subscribing delivers the current phase at once, so the single Title in the expected list
        // comes from here and not from the change below.
        using var subscription = Phase(game).ObservablePhase.Subscribe(seen.Add);
        game.Log.Clear();

        Phase(game).ChangePhase(global::GamePhase.Title);

        Assert.Equal([global::GamePhase.Title], seen);
        Assert.Empty(game.Log.Entries);
    }

    [Fact]
    public void SubscribersRunBeforeTheLogLineAndNewOnesGetTheCurrentPhaseAtOnce()
    {
        using var game = StartStage();
        var order = new List<string>();
        game.Log.Clear();
        // Each entry pairs the phase with the number of log lines at that moment. "Play:0"
        // therefore proves the subscriber ran before "ChangePhase Play" was written.
        using var subscription = Phase(game).ObservablePhase.Subscribe(p => order.Add($"{p}:{game.Log.Entries.Count}"));

        Phase(game).ChangePhase(global::GamePhase.Play);

        Assert.Equal(["Title:0", "Play:0"], order);
        Assert.Equal("ChangePhase Play", Assert.Single(game.Log.Entries).Message);
    }

    [Fact]
    public void AffectedGameStateCreatedDuringPlayDispatchesPlayAtCreation()
    {
        using var game = StartStage();
        Phase(game).ChangePhase(global::GamePhase.Play);

        // A component added mid-play receives the current phase while it is being added, with no
        // Title first. Its start comes a step later, so a StateIs method must not depend on work
        // done in StartAction.
        var recorder = game.ActiveScene.CreateObject("late").AddComponent<StateRecorder>();
        Assert.Equal(["awake", "play"], recorder.Calls);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);

        game.Step();
        Assert.Equal(["awake", "play", "start"], recorder.Calls);
    }

    [Fact]
    public void AffectedGameStateDispatchesEveryLaterPhase()
    {
        using var game = StartStage(scene => scene.CreateObject("r").AddComponent<StateRecorder>());
        var recorder = game.ActiveScene.FindComponents<StateRecorder>().Single();
        // This step lets start run before the phase changes; without it "start" would not sit
        // between "title" and "play" in the expected order.
        game.Step();

        Phase(game).ChangePhase(global::GamePhase.Play);
        Phase(game).ChangePhase(global::GamePhase.Clear);
        Phase(game).ChangePhase(global::GamePhase.Miss);

        Assert.Equal(["awake", "title", "start", "play", "clear", "miss"], recorder.Calls);
    }

    /// <summary>
    /// A report counts when it names the current phase: Title ending in Title moves to Play, and
    /// Play ending in Play moves to Miss. In the remaining rows the report names another phase, so
    /// the phase stays put; a late Title report during Clear, for example, must not restart play.
    /// </summary>
    [Theory]
    [InlineData(global::GamePhase.Title, global::GamePhase.Title, global::GamePhase.Play)]
    [InlineData(global::GamePhase.Play, global::GamePhase.Play, global::GamePhase.Miss)]
    [InlineData(global::GamePhase.Clear, global::GamePhase.Title, global::GamePhase.Title)]
    [InlineData(global::GamePhase.Miss, global::GamePhase.Title, global::GamePhase.Title)]
    [InlineData(global::GamePhase.Title, global::GamePhase.Play, global::GamePhase.Play)]
    [InlineData(global::GamePhase.Play, global::GamePhase.Clear, global::GamePhase.Clear)]
    [InlineData(global::GamePhase.Title, global::GamePhase.Clear, global::GamePhase.Clear)]
    [InlineData(global::GamePhase.Title, global::GamePhase.Miss, global::GamePhase.Miss)]
    public void AFinishedTimelineEndsOnlyThePhaseItBelongsTo(global::GamePhase reported, global::GamePhase before, global::GamePhase after)
    {
        using var game = StartStage();
        Phase(game).ChangePhase(before);

        game.ActiveScene.Scope.Resolve<IGamePhaseManager>().FinishedTimeLine(reported);

        Assert.Equal(after, ((GamePhaseDomain)Phase(game)).Phase);
    }

    [Fact]
    public void ANotifierReportsItsPhaseEachTimeItIsEnabled()
    {
        using var game = StartStage(scene =>
        {
            var end = scene.CreateObject("IntroEnd", active: false);
            // The object is created inactive so that gamePhase is set before the notifier is first
            // enabled.
            end.AddComponent<GamePhaseNotifier>().gamePhase = global::GamePhase.Title;
        });
        var end = game.ActiveScene.FindObject("IntroEnd")!;
        game.Step();

        // Enabling reports at once, without a step: the Title report moves the game to Play.
        end.SetActive(true);
        Assert.Equal(global::GamePhase.Play, ((GamePhaseDomain)Phase(game)).Phase);

        end.SetActive(false);
        Phase(game).ChangePhase(global::GamePhase.Title);
        end.SetActive(true);
        Assert.Equal(global::GamePhase.Play, ((GamePhaseDomain)Phase(game)).Phase);
        // Going back to Title in between makes the second Play a real change, so two log lines
        // show that the notifier reported on both enables and not just the first.
        Assert.Equal(2, game.Log.Messages(LogLevel.Info).Count(m => m == "ChangePhase Play"));
    }
}
