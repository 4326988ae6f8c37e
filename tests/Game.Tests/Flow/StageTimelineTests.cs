/*
 * Checks how a stage's timelines, play timer and miss areas work together, and when enable and
 * disable notifiers fire. StartStage builds one scene with an introduction, optional failure
 * sequences, trigger areas and a movable probe, and runs its first frame. Play then switches the
 * phase, which pauses the introduction and starts the timer. When time is up, the last miss
 * pattern selects the failure sequence to show, or the introduction resumes if the stage has none.
 * Times are counted at 60 frames a second.
 */
using System.Numerics;
using Orvo.Game.Tests.Support;
using Orvo.MissJadge;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Events;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;
using Orvo.Platform.Timeline;
using Orvo.TimeLine;
using Orvo.Timer;
using Orvo.Utility;
using R3;

namespace Orvo.Game.Tests.Flow;

[Collection("Statics")]
public sealed class StageTimelineTests
{
    /// <summary>
    /// Resting place of the probe, 20 units below the miss areas, which all lie at height 0.
    /// </summary>
    private static readonly Vector3 s_away = new(0, -20, 0);

    /// <summary>A stage scene with a timeline manager, a play timer, a variant with an introduction, the given number of failure sequences and a miss area per pattern number.</summary>
    private static HeadlessHarness StartStage(float playTime, int failures, int[]? missAreas = null, Action<Scene>? fill = null)
    {
        var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, scene =>
        {
            // The manager and timer are wired into the stage's installer, and tests later resolve
            // them from the scene scope as ITimeLineManager and IPlayingTimer.
            var installer = scene.FindObject("InGameInstaller")!.GetComponent<InGameInstaller>()!;
            installer.timeLineManagerObject = scene.CreateObject("TimeLineManager");
            installer.timeLineManagerObject.AddComponent<TimeLineManager>();
            installer.playingTimerObject = scene.CreateObject("PlayingTimer");
            installer.playingTimerObject.AddComponent<PlayingTimer>();

            var variant = scene.CreateObject("Variant");
            var stage = variant.AddComponent<Orvo.Stage.Stage>();
            stage.playTime = playTime;
            stage.intro = Director(scene, "Intro", active: true, playOnAwake: true);
            for (var i = 0; i < failures; i++)
            {
                // Failure sequences start inactive and do not play on awake, so an active one must
                // have been chosen at time up. Their order in the list is the pattern number.
                stage.failures.Add(Director(scene, "Failure" + i, active: false, playOnAwake: false));
            }

            foreach (var pattern in missAreas ?? [])
            {
                var area = scene.CreateObject("MissArea" + pattern);
                // Areas stand 3 units apart and are 1 wide: pattern 1 covers x 2.5 to 3.5, pattern
                // 2 covers 5.5 to 6.5. The probe, radius 0.1, can touch only one at a time.
                area.Transform.Position = new Vector3(pattern * 3, 0, 0);
                var box = area.AddComponent<BoxCollider>();
                (box.IsTrigger, box.Size) = (true, Vector3.One);
                area.AddComponent<MissJadgeArea>().missPatternNumber = pattern;
            }

            var probe = scene.CreateObject("Probe");
            probe.Transform.Position = s_away;
            probe.AddComponent<SphereCollider>().Radius = 0.1f;
            fill?.Invoke(scene);
        })), ["Stage1"]).StartGame("Stage1");
        // One frame lets the components start, so a test begins with the introduction already
        // playing.
        game.Step();
        return game;
    }

    private static TimelineDirector Director(Scene scene, string name, bool active, bool playOnAwake)
    {
        var director = scene.CreateObject(name, active: active).AddComponent<TimelineDirector>();
        // 30 s is far longer than any test steps, so a timeline that is not playing was paused and
        // did not simply end.
        director.Asset = new TimelineAsset { Duration = 30 };
        director.PlayOnAwake = playOnAwake;
        return director;
    }

    private static TimelineDirector DirectorOf(HeadlessHarness game, string name) => game.ActiveScene.FindObject(name)!.GetComponent<TimelineDirector>()!;

    private static void Play(HeadlessHarness game) => game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Play);

    [Fact]
    public void PlayPausesTheIntroductionAndTimeUpPlaysTheFailureOfTheLastMissAreaEntered()
    {
        // The areas are entered in the order 2, 1, so pattern 1 must win; taking the first or the
        // highest number would show Failure2 instead.
        using var game = StartStage(playTime: 1f, failures: 3, missAreas: [2, 1]);
        var intro = DirectorOf(game, "Intro");
        Assert.Equal(TimelinePlayState.Playing, intro.State);
        game.Step(10);

        Play(game);
        var pausedAt = intro.Time;
        Assert.Equal(TimelinePlayState.Paused, intro.State);

        var probe = game.ActiveScene.FindObject("Probe")!.Transform;
        foreach (var pattern in new[] { 2, 1 })
        {
            probe.Position = new Vector3(pattern * 3, 0, 0);
            // Each position needs a frame of its own, or the physics step would never see the
            // probe inside the area.
            game.Step();
        }

        // The probe leaves before time is up, which shows that the pattern is kept after leaving.
        // With the 2 frames above, 60 more pass the 60-frame play time.
        probe.Position = s_away;
        game.Step(60);

        Assert.True(game.ActiveScene.FindObject("Failure1")!.ActiveSelf);
        Assert.Equal(TimelinePlayState.Playing, DirectorOf(game, "Failure1").State);
        Assert.All(new[] { "Failure0", "Failure2" }, name => Assert.False(game.ActiveScene.FindObject(name)!.ActiveSelf, name));
        Assert.Equal(pausedAt, intro.Time);
        Assert.Equal(TimelinePlayState.Paused, intro.State);
    }

    [Fact]
    public void WithoutFailureSequencesTimeUpResumesTheIntroductionFromWhereItPaused()
    {
        using var game = StartStage(playTime: 0.5f, failures: 0);
        var intro = DirectorOf(game, "Intro");
        game.Step(20);
        Play(game);
        var pausedAt = intro.Time;

        // The play time is 30 frames, so the introduction runs for only a frame or so after it.
        // The narrow range rules out a restart from 0 as well as time that ran on during play,
        // which would add about 0.5 s.
        game.Step(31);

        Assert.Equal(TimelinePlayState.Playing, intro.State);
        Assert.InRange(intro.Time, pausedAt, pausedAt + 0.05);
    }

    /// <summary>
    /// Valid patterns for three sequences are 0 to 2. Both 5 and -1 lie outside, so Failure0 plays
    /// and a warning names the pattern; a real pattern 0 plays the same sequence without one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    [InlineData(5, 0, true)]
    [InlineData(-1, 0, true)]
    public void TheMissPatternChoosesTheFailureAndOneWithoutASequenceFallsBackToTheFirst(int pattern, int played, bool warned)
    {
        // With 100 s of play time only the forced call can end play.
        using var game = StartStage(playTime: 100f, failures: 3);
        game.ActiveScene.Scope.Resolve<ITimeLineManager>().SetMissPatterNumber(pattern);
        Play(game);

        ((PlayingTimer)game.ActiveScene.Scope.Resolve<IPlayingTimer>()).ForceTimeUp();

        for (var i = 0; i < 3; i++)
        {
            // No frame is stepped after the forced time up, so the sequence must be switched on
            // within that call.
            Assert.Equal(i == played, game.ActiveScene.FindObject("Failure" + i)!.ActiveSelf);
        }

        Assert.Equal(warned, game.Log.Messages(LogLevel.Warning).Any(m => m.Contains($"miss pattern {pattern} has no failure sequence", StringComparison.Ordinal)));
    }

    [Fact]
    public void ForcedTimeUpSignalsOnceAndTheRunningTimerNeverFiresAfterIt()
    {
        using var game = StartStage(playTime: 1f, failures: 1);
        var timer = game.ActiveScene.Scope.Resolve<IPlayingTimer>();
        var signals = new List<long>();
        using var subscription = timer.ObservableTimeUp.Subscribe(_ => signals.Add(game.Engine.Clock.FrameCount));
        Play(game);
        // Forced at half of the 60-frame play time; the 120 frames after it go well past the point
        // where the timer would have run out by itself.
        game.Step(30);

        ((PlayingTimer)timer).ForceTimeUp();
        game.Step(120);

        Assert.Single(signals);
    }

    [Fact]
    public void APlayTimeOfZeroRunsOutOnTheFirstFrameOfPlay()
    {
        using var game = StartStage(playTime: 0f, failures: 1);
        var signals = 0;
        using var subscription = game.ActiveScene.Scope.Resolve<IPlayingTimer>().ObservableTimeUp.Subscribe(_ => signals++);

        Play(game);
        // Zero counts as already used up, not as unlimited: one frame of play is enough for the
        // signal and the failure sequence.
        game.Step();

        Assert.Equal(1, signals);
        Assert.True(game.ActiveScene.FindObject("Failure0")!.ActiveSelf);
    }

    [Fact]
    public void PlayOnlyObjectsStayUntilTimeUpAndAreRemovedThen()
    {
        using var game = StartStage(playTime: 1f, failures: 1, fill: scene =>
        {
            scene.CreateObject("Hint").AddComponent<OnlyPlayingObject>();
            scene.CreateObject("Keeper");
        });
        var hint = game.ActiveScene.FindObject("Hint")!;
        Play(game);
        // 58 frames stay under the 60-frame play time and 3 more pass it, which leaves a little
        // room for the exact frame.
        game.Step(58);
        Assert.False(hint.IsDestroyed);

        game.Step(3);

        Assert.True(hint.IsDestroyed);
        Assert.Null(game.ActiveScene.FindObject("Hint"));
        Assert.NotNull(game.ActiveScene.FindObject("Keeper"));
    }

    /// <summary>
    /// Target of the configured actions, recording the order of calls. The methods are named by
    /// string in ConfiguredAction.
    /// </summary>
    private sealed class Counter : Component
    {
        public List<string> Calls { get; } = [];

        public void Enabled_() => Calls.Add("enable");

        public void Disabled_() => Calls.Add("disable");
    }

    private static (SceneObject Notifier, Counter Counter) NotifierScene(HeadlessHarness game, Type notifierType)
    {
        var counter = game.ActiveScene.CreateObject("Counter").AddComponent<Counter>();
        // Created inactive so that both action lists are filled before the notifier is enabled for
        // the first time.
        var notifier = game.ActiveScene.CreateObject("Notifier", active: false);
        var actions = (EnableActionNotifier)notifier.AddComponent(notifierType);
        actions._onEnable.Actions.Add(new ConfiguredAction { Target = counter.Owner, Component = nameof(Counter), Method = nameof(Counter.Enabled_) });
        actions._onDisable.Actions.Add(new ConfiguredAction { Target = counter.Owner, Component = nameof(Counter), Method = nameof(Counter.Disabled_) });
        return (notifier, counter);
    }

    /// <summary>
    /// The first enabling runs its action at once, inside SetActive. After a frame the notifier has
    /// started, and the later off, on and off add nothing.
    /// </summary>
    [Theory]
    [InlineData(typeof(MultiNotifier))]
    [InlineData(typeof(TimeLineMethodAdapter))]
    public void ANotifiersActionsRunOnItsFirstEnablingOnlyOnceItHasStarted(Type notifierType)
    {
        using var game = StartStage(playTime: 100f, failures: 0);
        var (notifier, counter) = NotifierScene(game, notifierType);

        notifier.SetActive(true);
        Assert.Equal(["enable"], counter.Calls);
        game.Step();
        notifier.SetActive(false);
        notifier.SetActive(true);
        game.Step();
        notifier.SetActive(false);

        Assert.Equal(["enable"], counter.Calls);
    }

    /// <summary>
    /// No frame passes between the first three switches, so the notifier has not started and each
    /// one runs its action. The last switch comes after the frame and stays silent.
    /// </summary>
    [Theory]
    [InlineData(typeof(MultiNotifier))]
    [InlineData(typeof(TimeLineMethodAdapter))]
    public void ANotifierSwitchedOffBeforeItsStartRunsItsDisableActions(Type notifierType)
    {
        using var game = StartStage(playTime: 100f, failures: 0);
        var (notifier, counter) = NotifierScene(game, notifierType);

        notifier.SetActive(true);
        notifier.SetActive(false);
        notifier.SetActive(true);
        game.Step();
        notifier.SetActive(false);

        Assert.Equal(["enable", "disable", "enable"], counter.Calls);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }
}
