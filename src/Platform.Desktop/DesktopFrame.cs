using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.UI;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Everything drawn in one window frame: the scene into the render target at the engine's resolution, the target
/// into the window through the image effects, then the overlay. Needs an open window.
/// </summary>
internal sealed class DesktopFrame : IDisposable
{
    private static readonly Raylib_cs.Color s_bars = new(12, 14, 20, 255);
    private static readonly Raylib_cs.Color s_surroundTop = new(74, 84, 104, 255);
    private static readonly Raylib_cs.Color s_surroundBottom = new(40, 44, 58, 255);
    private readonly System.Diagnostics.Stopwatch _passClock = new();

    /// <summary>
    /// Prepares the passes. Text is drawn with the fonts of <paramref name="fonts"/>, or, when none is given, with
    /// the fonts shipped in the content folder.
    /// </summary>
    public DesktopFrame(Log log, bool showOverlay, FontTextMeasurer? fonts = null)
    {
        Scene = new SceneRenderer(log);
        Post = new PostProcessPass();
        Fonts = new FontSet(fonts ?? FontTextMeasurer.Load(ContentFolder.Find().FontsPath));
        Overlay = new DebugOverlay(showOverlay);
        Ui = new UiRenderer(Fonts);
    }

    public UiRenderer Ui { get; }

    /// <summary>Label metrics matching what <see cref="Ui"/> draws.</summary>
    public UI.ITextMeasurer TextMeasurer => Fonts.Measurer;

    public SceneRenderer Scene { get; }

    public PostProcessPass Post { get; }

    public FontSet Fonts { get; }

    public DebugOverlay Overlay { get; }

    /// <summary>
    /// Draws the engine's current state. <paramref name="beforePresent"/> runs last, before the frame is shown
    /// (the screenshot hook); <paramref name="passDone"/>, when given, is told as each pass has been issued (profiling).
    /// </summary>
    public void Draw(Engine engine, Letterbox box, Action? beforePresent = null, Action<FramePass>? passDone = null)
    {
        // With the overlay up, each pass is waited for and timed, so the overlay can show where the frame goes.
        if (passDone is null && Overlay.Visible)
        {
            _passClock.Restart();
            passDone = pass =>
            {
                GpuSync.Finish();
                Overlay.RecordPass(pass, _passClock.Elapsed.TotalMilliseconds);
                _passClock.Restart();
            };
        }

        var width = engine.Screen.Width;
        var height = engine.Screen.Height;
        Post.Begin(width, height);
        Scene.Draw(engine, width, height);
        PostProcessPass.End();
        passDone?.Invoke(FramePass.Scene);
        Post.PrepareGlow(Scene.Post);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(s_bars);
        DrawSurround(box);
        Post.Present(box, Scene.Post);
        passDone?.Invoke(FramePass.Post);
        Ui.Draw(engine, box);
        Overlay.Draw(Fonts, Scene.DrawCalls, width, height);
        passDone?.Invoke(FramePass.Ui);
        if (beforePresent is not null)
        {
            Rlgl.DrawRenderBatchActive();
            beforePresent();
        }

        Raylib.EndDrawing();
    }

    // Where the window is wider or taller than the portrait picture, a soft gradient in the set's own blue-greys
    // and a shadow under the picture's edges frame it, instead of flat black bars.
    private static void DrawSurround(Letterbox box)
    {
        var windowWidth = Raylib.GetScreenWidth();
        var windowHeight = Raylib.GetScreenHeight();
        if (box.Width >= windowWidth - 1 && box.Height >= windowHeight - 1)
        {
            return;
        }

        Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, s_surroundTop, s_surroundBottom);
        for (var i = 1; i <= 6; i++)
        {
            var grow = i * 3f;
            var shadow = new Rectangle(box.X - grow, box.Y - grow, box.Width + (2 * grow), box.Height + (2 * grow));
            Raylib.DrawRectangleRounded(shadow, 0.02f, 4, new Raylib_cs.Color(0, 0, 0, 14));
        }
    }

    public void Dispose()
    {
        Fonts.Dispose();
        Post.Dispose();
        Scene.Dispose();
    }
}
