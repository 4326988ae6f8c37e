/*
 * Checks the order, frame and position of the tap events, first through a running stage fed by a
 * simulated pointer, then on the input hub alone. Each event is recorded as text, so one list
 * comparison covers order and content together.
 */
using System.Numerics;
using Orvo.Game.Tests.Support;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Game.Tests.Control;

[Collection("Statics")]
public sealed class GameInputTests
{
    [Fact]
    public void APressPublishesTapStartThenTappingAndTheReleaseFramePublishesOnlyTapEnd()
    {
        using var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s)), ["Stage1"]).StartGame("Stage1");
        var input = game.ActiveScene.Scope.Resolve<IGameInput>();
        var events = new List<string>();
        using var a = input.ObservableTapStart.Subscribe(p => events.Add($"{game.Engine.Clock.FrameCount} start {p.X},{p.Y},{p.Z}"));
        using var b = input.ObservableTapping.Subscribe(p => events.Add($"{game.Engine.Clock.FrameCount} tapping {p.X},{p.Y}"));
        using var c = input.ObservableTapEnd.Subscribe(p => events.Add($"{game.Engine.Clock.FrameCount} end {p.X},{p.Y}"));

        game.Step();
        game.Press(new Vector2(10, 20));
        // Two drag steps from (10, 20) to (30, 40) pass through the midpoint, giving (20, 30) on
        // frame 3 and (30, 40) on frame 4.
        game.DragTo(new Vector2(10, 20), new Vector2(30, 40), 2);
        // Moved without a frame of its own, so the release on frame 5 has to report this new
        // position, and as an end event without a tapping one.
        game.Pointer.MoveTo(new Vector2(35, 45));
        game.Release();
        // One more frame after the release shows that nothing further is published.
        game.Step();

        Assert.Equal(
        [
            "2 start 10,20,0", "2 tapping 10,20",
            "3 tapping 20,30", "4 tapping 30,40",
            "5 end 35,45",
        ], events);
    }

    [Fact]
    public void EventsPublishedWithNobodySubscribedAreDroppedNotKeptForLaterSubscribers()
    {
        // Publishes before anyone subscribes; a replaying stream would later deliver these as
        // events with the value 1.
        using var hub = new GameInputDomain();
        hub.TapStart(Vector3.One);
        hub.Tapping(Vector3.One);
        hub.TapEnd(Vector3.One);

        var seen = new List<string>();
        using var a = hub.ObservableTapStart.Subscribe(p => seen.Add($"start {p.X}"));
        using var b = hub.ObservableTapping.Subscribe(p => seen.Add($"tapping {p.X}"));
        using var c = hub.ObservableTapEnd.Subscribe(p => seen.Add($"end {p.X}"));
        Assert.Empty(seen);

        // Different values for the three calls show that no stream receives another's event.
        hub.TapStart(new Vector3(2, 0, 0));
        hub.Tapping(new Vector3(3, 0, 0));
        hub.TapEnd(new Vector3(4, 0, 0));
        Assert.Equal(["start 2", "tapping 3", "end 4"], seen);
    }
}
