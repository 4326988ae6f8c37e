/*
 * Runs TimelineDirector inside a headless game and checks its tracks, play states and validation
 * frame by frame. Each test passes callbacks to the Start helper, which builds the objects, fills
 * a TimelineAsset and attaches a director to it. The test then steps a known number of frames, so
 * the timeline time is exact and the expected values can be worked out by hand. Small components
 * at the end record what the signal and animator tracks call.
 */
using System.Numerics;
using Orvo.Platform.Events;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.Timeline;
using Orvo.Platform.Tweening;

namespace Orvo.Platform.Tests.Timeline;

/// <summary>Frames are 1/60 s; a director played at creation evaluates t = 0 on frame 1 and t = (n - 1) / 60 on frame n.</summary>
public sealed class TimelineDirectorTests
{
    [Fact]
    public void ActivationTrackSwitchesTheTargetInsideItsRangesOnly()
    {
        SceneObject? target = null;
        using var game = Start(
            scene => target = scene.CreateObject("target", active: false),
            (asset, objects) => asset.ActivationTracks.Add(new ActivationTrack
            {
                Target = objects["target"],
                Ranges = [new TimeRange { Start = 0.5, End = 1.0 }, new TimeRange { Start = 1.5, End = 2.0 }],
            }),
            duration: 2.0,
            out _);

        var seen = new List<bool>();
        for (var frame = 1; frame <= 130; frame++)
        {
            game.Step();
            seen.Add(target!.ActiveSelf);
        }

        // Frame n evaluates (n - 1) / 60 s: active on frames 31..60 and 91..121 (the range reaching the end holds).
        Assert.All(seen.Take(30), Assert.False);
        // The start of a range is inclusive and its end exclusive: frame 61 evaluates exactly 1.0
        // and must already be inactive.
        Assert.All(seen.Skip(30).Take(30), Assert.True);
        Assert.All(seen.Skip(60).Take(30), Assert.False);
        // These 40 frames run past the duration, up to frame 130, so the target must also stay
        // active after the end is reached.
        Assert.All(seen.Skip(90), Assert.True);
    }

    [Fact]
    public void TransformTrackFollowsItsKeysWithTheArrivingKeysEase()
    {
        SceneObject? target = null;
        using var game = Start(
            scene => target = scene.CreateObject("target"),
            (asset, objects) => asset.TransformTracks.Add(new TransformTrack
            {
                Target = objects["target"],
                Keys =
                [
                    new TransformKey { Time = 0, Position = Vector3.Zero },
                    new TransformKey { Time = 1, Position = new Vector3(10, 0, 0), Rotation = new Vector3(0, 90, 0), Ease = Ease.InQuad },
                    new TransformKey { Time = 2, Position = new Vector3(10, 20, 0), Rotation = new Vector3(0, 90, 0) },
                ],
            }),
            duration: 0,
            out var director);

        game.Step(31);
        Assert.Equal(0.5, director.Time, 6);
        // The ease belongs to the key being approached: InQuad at 0.5 gives 0.25, so X is 10 *
        // 0.25 = 2.5 and the Y angle is 90 * 0.25 = 22.5.
        Assert.Equal(2.5f, target!.Transform.LocalPosition.X, 3);
        Assert.Equal(22.5f, target.Transform.LocalEulerAngles.Y, 2);

        game.Step(60);
        // Frame 91 evaluates 1.5, halfway between the last two keys, so Y is half of 20 while X
        // stays at 10.
        Assert.Equal(new Vector3(10, 10, 0), Round(target.Transform.LocalPosition));
        // The asset was given a duration of 0, so the length comes from the last key, at 2
        // seconds.
        Assert.Equal(2.0, director.Duration);
    }

    [Fact]
    public void PauseKeepsThePositionAndPlayResumesFromIt()
    {
        SceneObject? target = null;
        using var game = Start(
            scene => target = scene.CreateObject("target"),
            (asset, objects) => asset.TransformTracks.Add(new TransformTrack
            {
                Target = objects["target"],
                Keys = [new TransformKey { Time = 0 }, new TransformKey { Time = 2, Position = new Vector3(120, 0, 0) }],
            }),
            duration: 2,
            out var director);
        game.Step(31);

        director.Pause();
        game.Step(60);
        Assert.Equal(TimelinePlayState.Paused, director.State);
        Assert.Equal(0.5, director.Time, 6);
        // At 0.5 of 2 seconds the target has covered a quarter of 120, and the 60 paused frames
        // must not move it.
        Assert.Equal(30f, target!.Transform.LocalPosition.X, 3);

        director.Play();
        game.Step(30);
        Assert.Equal(TimelinePlayState.Playing, director.State);
        // The first frame after Play already advances, with no repeat of the paused position: 0.5
        // + 30 / 60 = 1.0.
        Assert.Equal(1.0, director.Time, 6);
        Assert.Equal(60f, target.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(TimelineWrapMode.Hold)]
    [InlineData(TimelineWrapMode.None)]
    public void AtTheEndHoldKeepsPlayingAndNoneStopsLeavingTheLastEvaluation(TimelineWrapMode wrap)
    {
        SceneObject? target = null;
        using var game = Start(
            scene => target = scene.CreateObject("target"),
            (asset, objects) =>
            {
                asset.WrapMode = wrap;
                asset.TransformTracks.Add(new TransformTrack
                {
                    Target = objects["target"],
                    Keys = [new TransformKey { Time = 0 }, new TransformKey { Time = 1, Position = new Vector3(5, 0, 0) }],
                });
            },
            duration: 1,
            out var director);
        var stopped = 0;
        director.Stopped += _ => stopped++;

        game.Step(100);
        // Reaching the end takes 61 frames, so 100 is well past it. Moving the target by hand and
        // stepping once more shows whether the director still writes to it.
        target!.Transform.LocalPosition = new Vector3(-1, 0, 0);
        game.Step();

        if (wrap == TimelineWrapMode.Hold)
        {
            Assert.Equal(TimelinePlayState.Playing, director.State);
            Assert.Equal(1.0, director.Time);
            // A held director evaluates its last position on every frame, so it overwrites the -1
            // set by hand.
            Assert.Equal(5f, target.Transform.LocalPosition.X);
            Assert.Equal(0, stopped);
        }
        else
        {
            Assert.Equal(TimelinePlayState.Stopped, director.State);
            Assert.Equal(0.0, director.Time);
            // A stopped director no longer touches the target, so the hand-set value survives
            // although the time has gone back to 0.
            Assert.Equal(-1f, target.Transform.LocalPosition.X);
            Assert.Equal(1, stopped);
        }
    }

    /// <summary>
    /// The markers add 1, 10 and 100, so each decimal digit of the total counts the firings of one
    /// marker; a second firing of the middle one would give 121.
    /// </summary>
    [Fact]
    public void SignalFiresOnceWhenCrossedEvenAcrossPauseAndHold()
    {
        Counter? counter = null;
        using var game = Start(
            scene => counter = scene.CreateObject("counter").AddComponent<Counter>(),
            (asset, objects) => asset.SignalTracks.Add(new SignalTrack
            {
                Target = objects["counter"],
                Markers =
                [
                    new SignalMarker { Time = 0, Action = new ConfiguredAction { Component = nameof(Counter), Method = nameof(Counter.Add), Argument = ConfiguredArgumentKind.Int, IntValue = 1 } },
                    new SignalMarker { Time = 0.5, Action = new ConfiguredAction { Component = nameof(Counter), Method = nameof(Counter.Add), Argument = ConfiguredArgumentKind.Int, IntValue = 10 } },
                    new SignalMarker { Time = 1, Action = new ConfiguredAction { Component = nameof(Counter), Method = nameof(Counter.Add), Argument = ConfiguredArgumentKind.Int, IntValue = 100 } },
                ],
            }),
            duration: 1,
            out var director);

        game.Step();
        // The first frame evaluates t = 0, and a marker placed exactly there must fire and not be
        // skipped as already passed.
        Assert.Equal(1, counter!.Total);
        game.Step(25);
        // Frame 26 stands at 25 / 60, about 0.417, so the pause falls just before the marker at
        // 0.5.
        director.Pause();
        game.Step(20);
        director.Play();
        // The end is reached after about 35 of these frames; the rest hold at 1.0, where the last
        // marker must not fire again.
        game.Step(200);

        Assert.Equal(111, counter.Total);
        // The sum cannot show order, so the recorded list is checked as well.
        Assert.Equal([1, 10, 100], counter.Values);
    }

    [Fact]
    public void StopRewindsAndRaisesStoppedOnceAndPlayThenStartsOverWithItsSignals()
    {
        Counter? counter = null;
        using var game = Start(
            scene => counter = scene.CreateObject("counter").AddComponent<Counter>(),
            (asset, objects) => asset.SignalTracks.Add(new SignalTrack
            {
                Target = objects["counter"],
                Markers = [new SignalMarker { Time = 0.1, Action = new ConfiguredAction { Component = nameof(Counter), Method = nameof(Counter.Add), Argument = ConfiguredArgumentKind.Int, IntValue = 1 } }],
            }),
            duration: 1,
            out var director);
        var stopped = 0;
        director.Stopped += _ => stopped++;
        // Twenty frames reach 19 / 60, about 0.317, so the marker at 0.1 has fired once before the
        // stop.
        game.Step(20);

        director.Stop();
        // Stopping a director that is already stopped must not raise the event again.
        director.Stop();
        game.Step(20);
        Assert.Equal((TimelinePlayState.Stopped, 0.0, 1), (director.State, director.Time, stopped));

        director.Play();
        game.Step(20);
        // Stop also rearms the markers, so the second run passes 0.1 again and adds a second 1.
        Assert.Equal([1, 1], counter!.Values);
    }

    [Fact]
    public void DeactivatingTheDirectorsObjectSuspendsItWithoutRestarting()
    {
        SceneObject? target = null;
        using var game = Start(
            scene => target = scene.CreateObject("target"),
            (asset, objects) => asset.TransformTracks.Add(new TransformTrack
            {
                Target = objects["target"],
                Keys = [new TransformKey { Time = 0 }, new TransformKey { Time = 2, Position = new Vector3(120, 0, 0) }],
            }),
            duration: 2,
            out var director);
        game.Step(31);

        // Inactive frames do not count: time stands at 30 / 60, the 30 steps add nothing, and the
        // single step after reactivation brings it to 31 / 60.
        director.Owner.SetActive(false);
        game.Step(30);
        director.Owner.SetActive(true);
        game.Step();

        Assert.Equal(TimelinePlayState.Playing, director.State);
        Assert.Equal(31 / 60.0, director.Time, 6);

        // A director that played to its end and stopped stays stopped when reactivated.
        director.Asset!.WrapMode = TimelineWrapMode.None;
        // About 89 frames remain until 2 seconds, so 120 are enough to reach the end and stop.
        game.Step(120);
        Assert.Equal(TimelinePlayState.Stopped, director.State);
        director.Owner.SetActive(false);
        director.Owner.SetActive(true);
        game.Step(10);
        Assert.Equal(TimelinePlayState.Stopped, director.State);
        // The target keeps its end position, which shows that reactivation did not start the
        // timeline from 0 again.
        Assert.Equal(120f, target!.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Covers two ways to find the target and two ways to reach an animator. One track names its
    /// object directly and drives a component with the interface; the other finds its object
    /// through the binding "hero" and drives a component that merely has a method of the right
    /// name.
    /// </summary>
    [Fact]
    public void AnimatorTrackSetsParametersThroughTheInterfaceOrMatchingMethods()
    {
        FakeAnimator? direct = null;
        LooseAnimator? loose = null;
        using var game = Start(
            scene =>
            {
                direct = scene.CreateObject("direct").AddComponent<FakeAnimator>();
                loose = scene.CreateObject("loose").AddComponent<LooseAnimator>();
            },
            (asset, objects) =>
            {
                asset.AnimatorTracks.Add(new AnimatorParameterTrack
                {
                    Target = objects["direct"],
                    Parameter = "Speed",
                    Kind = AnimatorParameterKind.Float,
                    Keys = [new AnimatorParameterKey { Time = 0, Value = 0 }, new AnimatorParameterKey { Time = 1, Value = 2 }],
                });
                asset.AnimatorTracks.Add(new AnimatorParameterTrack
                {
                    Binding = "hero",
                    Parameter = "Jump",
                    Kind = AnimatorParameterKind.Trigger,
                    Keys = [new AnimatorParameterKey { Time = 0.25 }],
                });
            },
            duration: 1,
            out var director,
            bindings: objects => [new TimelineBinding { Name = "hero", Object = objects["loose"] }]);

        // Frame 31 evaluates 0.5, midway between the float keys 0 and 2, and the trigger key at
        // 0.25 was crossed on frame 16.
        game.Step(31);

        Assert.Equal(1f, direct!.Floats["Speed"], 3);
        Assert.Equal(["Jump"], loose!.Triggers);
        // Validation must accept the component without the interface too, even though SetTrigger
        // is its only setter.
        Assert.Empty(director.Validate());
    }

    [Fact]
    public void ValidateNamesTracksWhoseTargetsOrActionsCannotBeResolved()
    {
        using var game = Start(
            scene => scene.CreateObject("plain"),
            (asset, objects) =>
            {
                asset.ActivationTracks.Add(new ActivationTrack { Binding = "missing" });
                asset.AnimatorTracks.Add(new AnimatorParameterTrack { Target = objects["plain"], Parameter = "x" });
                asset.SignalTracks.Add(new SignalTrack
                {
                    Target = objects["plain"],
                    Markers = [new SignalMarker { Time = 0.1, Action = new ConfiguredAction { Component = "Counter", Method = "Add" } }],
                });
            },
            duration: 1,
            out var director);

        // Each track fails for a different reason: an unknown binding, an object without an
        // animator, and an action whose component is absent. Messages come in this order and name
        // the binding or the object, with the marker index for signals.
        Assert.Equal(
            [
                "ActivationTrack bound to 'missing': no target object",
                "AnimatorParameterTrack of 'plain': 'plain' has no animator",
                "SignalTrack of 'plain': Markers[0]: no component Counter on 'plain'",
            ],
            director.Validate());
        // Ten frames reach 0.15 and so cross the marker at 0.1. An unresolved action is logged at
        // that moment and does not throw out of the frame loop.
        game.Step(10);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("no component Counter on 'plain'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Drops float error below a thousandth so that whole vectors can be compared for equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// Builds and starts a one-scene game. Inside the scene callback, build runs first, its root
    /// objects are collected by name, tracks fills the asset from them, and the director is created
    /// last. No frame has been stepped on return, so the test's first Step is frame 1. The caller
    /// disposes the harness.
    /// </summary>
    private static HeadlessHarness Start(
        Action<Scene> build,
        Action<TimelineAsset, Dictionary<string, SceneObject>> tracks,
        double duration,
        out TimelineDirector director,
        Func<Dictionary<string, SceneObject>, List<TimelineBinding>>? bindings = null)
    {
        // A lambda cannot capture an out parameter, so the director is held in a local and handed
        // over once Start has run the callback.
        TimelineDirector? made = null;
        var harness = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            build(scene);
            // Only root objects can be looked up, and their names must be unique, because
            // ToDictionary throws on a duplicate key.
            var objects = scene.RootObjects.ToDictionary(o => o.Name);
            var asset = new TimelineAsset { Duration = duration };
            tracks(asset, objects);
            made = scene.CreateObject("director").AddComponent<TimelineDirector>();
            made.Asset = asset;
            made.Bindings = bindings?.Invoke(objects) ?? [];
        }));
        harness.Start("S");
        director = made!;
        return harness;
    }

    /// <summary>
    /// Target of the signal markers, which name this component and its Add method as strings. It
    /// keeps the values in call order.
    /// </summary>
    private sealed class Counter : Component
    {
        public List<int> Values { get; } = [];

        public int Total => Values.Sum();

        public void Add(int value) => Values.Add(value);
    }

    /// <summary>
    /// Implements the animator interface and keeps the latest value of each float; the other
    /// setters are empty because the tests send it only floats.
    /// </summary>
    private sealed class FakeAnimator : Component, IAnimatorParameters
    {
        public Dictionary<string, float> Floats { get; } = [];

        public void SetFloat(string name, float value) => Floats[name] = value;

        public void SetBool(string name, bool value)
        {
        }

        public void SetInteger(string name, int value)
        {
        }

        public void SetTrigger(string name)
        {
        }
    }

    /// <summary>
    /// Leaves out IAnimatorParameters on purpose, so a trigger can reach it only by matching the
    /// method's name.
    /// </summary>
    private sealed class LooseAnimator : Component
    {
        public List<string> Triggers { get; } = [];

        public void SetTrigger(string name) => Triggers.Add(name);
    }
}
