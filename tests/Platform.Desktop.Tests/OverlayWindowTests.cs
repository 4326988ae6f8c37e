/*
 * Draws the demo stage in a hidden window for a few frames, then reads the overlay's text back and
 * checks that the draw count and the pass times come from real work.
 */
using Raylib_cs;

namespace Orvo.Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class OverlayWindowTests
{
    [WindowFact]
    public void TheOverlayShowsTheDrawCountAndTheTimeOfEachPass()
    {
        using var game = DemoStage.Create();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "overlay");
        try
        {
            // The frame is disposed at the end of the try block, before the finally block closes
            // the window its graphics resources depend on.
            using var frame = new DesktopFrame(game.Engine.Log, showOverlay: true);
            var box = Letterbox.Fit(540, 960, game.Engine.Screen.Width, game.Engine.Screen.Height);
            for (var i = 0; i < 5; i++)
            {
                frame.Overlay.Record(1 / 60.0);
                game.Step();
                frame.Draw(game.Engine, box);
            }

            var text = frame.Overlay.Text(frame.Scene.DrawCalls, game.Engine.Screen.Width, game.Engine.Screen.Height);
            Assert.Contains($"{frame.Scene.DrawCalls} draws", text);
            Assert.True(frame.Scene.DrawCalls > 3, text);
            foreach (var pass in new[] { "scene", "post", "ui" })
            {
                var at = text.IndexOf(pass + " ", StringComparison.Ordinal);
                Assert.True(at >= 0, text);
                // Takes what stands between the pass name and the next space or line break, so
                // "post 0.42 ms" gives "0.42".
                var number = text[(at + pass.Length + 1)..].Split(' ', '\n')[0];
                Assert.True(double.Parse(number, System.Globalization.CultureInfo.InvariantCulture) > 0, $"{pass} shows {number}: {text}");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
