/*
 * Guards against per-frame garbage by running a busy UI scene and measuring the bytes allocated on
 * the current thread. Layout, hover changes, two tweens and a timeline are all kept going, first
 * through a warm-up and then through one or two measured windows. Code added to the measured loop
 * must itself allocate nothing, or the test will blame the engine.
 */
using System.Numerics;
using Orvo.Platform.Timeline;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tests.UI;

public sealed class SteadyStateAllocationTests
{
    [Fact]
    public void FramesWithLayoutHoverTweensAndATimelineDoNotAllocate()
    {
        Label? label = null;
        CanvasGroup? group = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            var screen = scene.Element("screen", canvas, 0, 0, 540, 960);
            group = screen.AddComponent<CanvasGroup>();
            for (var i = 0; i < 20; i++)
            {
                scene.ButtonAt($"b{i}", screen.Transform, 10 * i, 20 * i, 100, 40);
            }

            label = scene.Element("text", screen.Transform, 0, 800, 540, 100, image: false).AddComponent<Label>();
            label.Text = "Read the <link=\"https://a.test\">terms</link> <b>now</b>";
            var moved = scene.CreateObject("moved");
            var director = scene.CreateObject("director").AddComponent<TimelineDirector>();
            // The lengths of 100 and the range end at 50 outlast the test: 800 frames at 60 a
            // second take about 13 seconds, so nothing finishes while bytes are counted.
            director.Asset = new TimelineAsset
            {
                Duration = 100,
                ActivationTracks = [new ActivationTrack { Target = moved, Ranges = [new TimeRange { Start = 0, End = 50 }] }],
                TransformTracks = [new TransformTrack { Target = moved, Keys = [new TransformKey { Time = 0 }, new TransformKey { Time = 100, Position = Vector3.One }] }],
            };
        });
        game.Engine.Tweens.FadeAlpha(group!, 0f, 100f);
        game.Engine.Tweens.ShakeRotation(group!.Transform, 100f, Vector3.One);
        // Pressed and not released, so the moves below are handled as a drag as well as hover.
        game.Pointer.Press(new Vector2(55, 45));

        // Warm up: first calls create lazily built comparers and lists.
        game.Step(200);
        _ = label!.GetLayout();
        _ = label.GetLayout();

        // A steady cost shows in every window; a one-off (a lazily built comparer, a tier-up) only in the first.
        var first = AllocatedOver(300);
        // The second window runs only if the first allocated something. The message is built after
        // both measurements, so its own string is not counted.
        Assert.True(first == 0 || AllocatedOver(300) == 0, $"{first} bytes allocated over 300 frames, and again in the next 300");

        long AllocatedOver(int frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                // Moves one pixel diagonally per frame, in and out of the staggered buttons. Both
                // windows start from the same point, so they do the same work.
                game.Pointer.MoveTo(new Vector2(55 + (i % 400), 45 + (i % 400)));
                game.Step();
                _ = label.GetLayout();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
