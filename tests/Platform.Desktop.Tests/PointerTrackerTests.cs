/*
 * Checks how PointerTracker turns raw button states and window positions into pointer samples with
 * press, held and release flags. The tracker keeps the previous button state between calls, so one
 * instance must receive the updates in order. Positions go through the Letterbox passed to each
 * call and come out in render pixels.
 */
using System.Numerics;
using Orvo.Platform.Input;

namespace Orvo.Platform.Desktop.Tests;

public sealed class PointerTrackerTests
{
    [Fact]
    public void MouseDragBecomesPressMovesAndReleaseInRenderPixelsFromTheBottomLeft()
    {
        // A 600 x 900 window showing a 432 x 768 picture: scale 1.171875, bars of 46.875 pixels left and right.
        var box = Letterbox.Fit(600, 900, 432, 768);
        var tracker = new PointerTracker();
        (bool Down, Vector2 Window)[] path =
        [
            (false, new Vector2(300f, 450f)),
            (true, new Vector2(300f, 450f)),
            (true, new Vector2(93.75f, 900f)),
            (true, new Vector2(515.625f, 0f)),
            (false, new Vector2(515.625f, 0f)),
            (false, new Vector2(100f, 100f)),
        ];
        // ToArray runs the path through the tracker once. Left lazy, the query would call Update
        // again for each assertion, with the button state left over from the previous pass.
        var samples = path.Select(step => tracker.Update(step.Down, step.Window, box)).ToArray();

        Assert.Equal([false, true, false, false, false, false], samples.Select(s => s.WentDown));
        Assert.Equal([false, true, true, true, false, false], samples.Select(s => s.Held));
        Assert.Equal([false, false, false, false, true, false], samples.Select(s => s.WentUp));
        // x = (300 - 46.875) / 1.171875 = 216 and y = 768 - 450 / 1.171875 = 384. The next point,
        // at the window's bottom edge, gives y = 768 - 768 = 0.
        AssertNear(new Vector2(216f, 384f), samples[1].Position);
        AssertNear(new Vector2(40f, 0f), samples[2].Position);
        AssertNear(new Vector2(400f, 768f), samples[3].Position);
        AssertNear(samples[3].Position, samples[4].Position);
    }

    [Fact]
    public void AHeldPointerReportsNoNewPressWhenItStaysDown()
    {
        var box = Letterbox.Fit(540, 960, 540, 960);
        var tracker = new PointerTracker();
        var first = tracker.Update(true, new Vector2(10f, 10f), box);
        var second = tracker.Update(true, new Vector2(20f, 10f), box);
        // At scale 1 only the flip remains, 960 - 10 = 950, so whole samples can be compared
        // exactly.
        Assert.Equal(new PointerSample(true, true, false, new Vector2(10f, 950f)), first);
        Assert.Equal(new PointerSample(false, true, false, new Vector2(20f, 950f)), second);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
