using System.Diagnostics;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Runs an engine in a desktop window: the window's frame loop steps the engine with real frame times, draws it,
/// feeds it the pointer, tells it when the app loses or regains focus, and quits it cleanly (saving preferences)
/// when the window closes, the game quits, or the requested screenshot has been saved.
/// </summary>
public static class DesktopHost
{
    // A stall longer than this (a dragged window, a debugger) counts as this much game time, not as a jump.
    private static readonly long s_longestFrameTicks = TimeSpan.FromSeconds(1.0 / 3.0).Ticks;

    /// <summary>
    /// Opens the window and runs until it closes. The engine must be started, and built with
    /// <paramref name="backends"/> (<see cref="DesktopBackends.Compose"/>): the host drives them and leaves the
    /// engine as it was built. Throws <see cref="InvalidOperationException"/> before touching any native code when
    /// no display is available.
    /// </summary>
    public static void Run(Engine engine, DesktopBackends backends, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(backends);
        ArgumentNullException.ThrowIfNull(options);
        var screenshot = CheckOptions(options);
        if (!ReferenceEquals(engine.Ui.TextMeasurer, backends.Fonts))
        {
            // Labels are laid out with the engine's metrics and drawn with the window's fonts: they must be one.
            throw new ArgumentException($"the engine measures text with {engine.Ui.TextMeasurer.GetType().Name}, not the window's fonts: build it with DesktopBackends.Compose", nameof(engine));
        }

        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            throw new InvalidOperationException("cannot open a window: " + reason);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Size.Width, options.Size.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3 driver?)");
        }

        FitToMonitor(options.Size);

        // The library adds configuration flags to those of earlier windows in the process, so a window opened after
        // a hidden one would stay hidden (and get no pointer events) unless shown here.
        if (!options.Hidden && Raylib.IsWindowHidden())
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(135, 240);
            using var frame = new DesktopFrame(engine.Log, options.ShowOverlay, backends.Fonts);
            frame.Post.SmoothEdges = options.SmoothEdges;
            backends.Sound.Open(engine.Log);
            try
            {
                Loop(engine, options, screenshot, backends.Pointer, frame);
            }
            finally
            {
                backends.Sound.Close();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Loop(Engine engine, DesktopOptions options, string? screenshot, RaylibPointer pointer, DesktopFrame frame)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.Ticks;
        var targetFps = int.MinValue;
        bool focused = Raylib.IsWindowFocused();
        long frames = 0;
        var handOvers = engine.DeepLinks.HandOverCount;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            // Starting the game again brings this window forward instead of opening a second one.
            if (engine.DeepLinks.HandOverCount != handOvers)
            {
                handOvers = engine.DeepLinks.HandOverCount;
                if (Raylib.IsWindowMinimized())
                {
                    Raylib.RestoreWindow();
                }

                Raylib.SetWindowFocused();
            }

            var wanted = options.Uncapped ? 0 : Math.Max(engine.Clock.TargetFrameRate, 0);
            if (wanted != targetFps)
            {
                targetFps = wanted;
                Raylib.SetTargetFPS(wanted);
            }

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                engine.SetApplicationPaused(!focused);
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                frame.Overlay.Visible = !frame.Overlay.Visible;
            }

            var now = clock.Elapsed.Ticks;
            var delta = Math.Clamp(now - last, 0, s_longestFrameTicks);
            last = now;
            if (options.FixedFrameSeconds is { } fixedSeconds)
            {
                // Frame n ends at round(n x dt), as in the headless host, so time never drifts.
                delta = (long)Math.Round((frames + 1) * fixedSeconds * TimeSpan.TicksPerSecond) - (long)Math.Round(frames * fixedSeconds * TimeSpan.TicksPerSecond);
            }
            frame.Overlay.Record(delta / (double)TimeSpan.TicksPerSecond);

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), engine.Screen.Width, engine.Screen.Height);
            pointer.Letterbox = box;
            var wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f)
            {
                // A wheel notch scrolls about three lines; turning it towards the user shows what lies further down.
                engine.Ui.ScrollAt(box.WindowToRender(Raylib.GetMousePosition()), -wheel * 0.06f * engine.Screen.Height);
            }

            engine.RunFrame(delta);
            frames++;

            // At or after: an engine that had already run past the frame still gets its picture instead of running on.
            var capture = screenshot is not null && engine.Clock.FrameCount >= options.ScreenshotFrame;
            frame.Draw(engine, box, capture ? () => SaveScreenshot(screenshot!) : null);
            if (capture || (options.MaxFrames is { } max && frames >= max))
            {
                break;
            }
        }

        engine.Quit();
    }

    /// <summary>A window asked larger than its monitor is scaled down to fit, keeping its shape; the render size stays.</summary>
    private static void FitToMonitor(System.Drawing.Size size)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (width, height) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (width <= 0 || height <= 0 || (size.Width <= width && size.Height <= height))
        {
            return;
        }

        var scale = Math.Min(width / (double)size.Width, height / (double)size.Height);
        Raylib.SetWindowSize(Math.Max(1, (int)(size.Width * scale)), Math.Max(1, (int)(size.Height * scale)));
    }

    private static void SaveScreenshot(string path)
    {
        // The library's own screenshot call drops the directory; read the back buffer and export it instead.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException($"could not write the screenshot {path}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string? CheckOptions(DesktopOptions options)
    {
        if (options.Size.Width <= 0 || options.Size.Height <= 0)
        {
            throw new ArgumentException($"window size {options.Size.Width}x{options.Size.Height}: expected a positive width and height", nameof(options));
        }

        if (options.ScreenshotPath is null)
        {
            return null;
        }

        if (options.ScreenshotFrame < 1)
        {
            throw new ArgumentException($"screenshot frame {options.ScreenshotFrame}: expected 1 or more", nameof(options));
        }

        var path = Path.GetFullPath(options.ScreenshotPath);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"screenshot path {path}: expected a .png file", nameof(options));
        }

        // The native library takes file names in the system's narrow encoding.
        if (path.Any(c => c >= 128))
        {
            throw new ArgumentException($"screenshot path {path}: expected ASCII characters only", nameof(options));
        }

        var directory = Path.GetDirectoryName(path);
        if (directory is not null && !Directory.Exists(directory))
        {
            throw new ArgumentException($"screenshot path {path}: the folder {directory} does not exist", nameof(options));
        }

        return path;
    }
}
