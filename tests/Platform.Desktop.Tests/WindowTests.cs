using System.Numerics;
using Orvo.Platform.Rendering;
using Raylib_cs;
using Xunit.Abstractions;

namespace Orvo.Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void ScreenshotShowsShapesZoneAndLabelWhereTheCameraAndCanvasPutThem()
    {
        using var shot = Capture(postWeight: 1f, frame: 120, out var frames, out var quit, out var project);
        Assert.Equal(120, frames);
        Assert.True(quit);
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);

        var ball = shot.At(project(new Vector3(-1.9f, 0.7f, 0f)));
        Assert.True(ball.R > ball.G + 80 && ball.R > ball.B + 80, $"ball pixel {ball} is not red");
        var pillar = shot.At(project(new Vector3(1.9f, 1.1f, -0.3f)));
        Assert.True(pillar.B > pillar.R + 80 && pillar.B > pillar.G + 30, $"pillar pixel {pillar} is not blue");
        var zone = shot.At(project(new Vector3(0f, 1.85f, -0.5f)));
        Assert.True(zone.G > zone.R + 40 && zone.G > zone.B + 40, $"zone pixel {zone} is not green");

        // The banner sits 90 units below the top, 420 x 110: its left end is panel colour, its middle holds white text.
        var banner = shot.At(new Vector2(80f, 960f - 90f));
        Assert.True(banner.B > banner.G + 60 && banner.R > banner.G, $"banner pixel {banner} is not the panel colour");
        var white = shot.CountInRect(170, 960 - 130, 200, 80, c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.True(white > 300, $"only {white} white text pixels in the banner");
        output.WriteLine($"ball {ball}, pillar {pillar}, zone {zone}, banner {banner}, text pixels {white}");
    }

    [WindowFact]
    public void PostProcessWeightDarkensTheCornersOnlyWhenRaised()
    {
        using var plain = Capture(postWeight: 0f, frame: 10, out _, out _, out _);
        using var full = Capture(postWeight: 1f, frame: 10, out _, out _, out _);
        using var overshoot = Capture(postWeight: -0.1f, frame: 10, out _, out _, out _);
        var corner = new Vector2(4f, 4f);
        Assert.True(Luma(full.At(corner)) < Luma(plain.At(corner)) - 20, $"corner {full.At(corner)} vs {plain.At(corner)}");
        Assert.Equal(plain.At(corner), overshoot.At(corner));
        Assert.True(Math.Abs(Luma(full.At(new Vector2(270f, 700f))) - Luma(plain.At(new Vector2(270f, 700f)))) < 40);
    }

    [WindowFact]
    public void EdgeSmoothingSoftensTheSilhouettesHardSteps()
    {
        using var smooth = Capture(postWeight: 0f, frame: 10, out _, out _, out _);
        using var jagged = Capture(postWeight: 0f, frame: 10, out _, out _, out _, smoothEdges: false);

        // Ramp pixels of the 3D picture (below the banner, whose text is drawn sharp on purpose): pixels whose shade
        // lies between their two neighbours', as along a smoothed edge. A jagged edge jumps straight from one side
        // to the other.
        static long Ramps(Screenshot shot)
        {
            long count = 0;
            for (var y = 1; y < shot.Height - 240; y++)
            {
                for (var x = 1; x < shot.Width - 1; x++)
                {
                    var l = Luma(shot.At(new Vector2(x - 1, y)));
                    var p = Luma(shot.At(new Vector2(x, y)));
                    var r = Luma(shot.At(new Vector2(x + 1, y)));
                    var between = (l < p && p < r) || (l > p && p > r);
                    count += between && MathF.Min(MathF.Abs(p - l), MathF.Abs(p - r)) > 6f ? 1 : 0;
                }
            }

            return count;
        }

        var (a, b) = (Ramps(smooth), Ramps(jagged));
        Assert.True(a > b * 1.15, $"{a} ramp pixels smoothed against {b} without smoothing");
    }

    [WindowFact]
    public void ScreenshotIsTakenAtTheRequestedFrameWithTheFrameRateCapOn()
    {
        var path = Path.Combine(Path.GetTempPath(), $"orvo-window-capped-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var window = DemoStage.Window();
        using var game = DemoStage.Create(window: window);
        game.Engine.Clock.TargetFrameRate = 60;
        try
        {
            DesktopHost.Run(game.Engine, window, new DesktopOptions { ScreenshotPath = path, ScreenshotFrame = 12, Hidden = true, MaxFrames = 600 });
            Assert.Equal(12, game.Engine.Clock.FrameCount);
            Assert.True(File.Exists(path), "no screenshot was written with the frame rate capped at 60");
            using var shot = new Screenshot(path);
            Assert.Equal(540, shot.Width);
            var banner = shot.At(new Vector2(80f, 960f - 90f));
            Assert.True(banner.B > banner.G + 60, $"banner pixel {banner}: the capped frame did not draw the canvas");
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static float Luma(Raylib_cs.Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    private static Screenshot Capture(float postWeight, long frame, out long frames, out bool quit, out Func<Vector3, Vector2> project, bool smoothEdges = true)
    {
        var path = Path.Combine(Path.GetTempPath(), $"orvo-window-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var window = DemoStage.Window();
        using var game = DemoStage.Create(postWeight, window);
        DesktopHost.Run(game.Engine, window, new DesktopOptions { ScreenshotPath = path, ScreenshotFrame = frame, Uncapped = true, Hidden = true, SmoothEdges = smoothEdges });
        frames = game.Engine.Clock.FrameCount;
        quit = game.Engine.QuitRequested;
        var camera = Camera.FindMain(game.Engine)!;
        var snapshot = new Dictionary<Vector3, Vector2>();
        project = world =>
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        };
        var points = new[] { new Vector3(-1.9f, 0.7f, 0f), new Vector3(1.9f, 1.1f, -0.3f), new Vector3(0f, 1.85f, -0.5f) };
        foreach (var point in points)
        {
            snapshot[point] = project(point);
        }

        project = world => snapshot[world];
        File.Copy(path, Path.Combine(Path.GetTempPath(), $"orvo-window-w{postWeight:0.0}.png"), overwrite: true);
        return new Screenshot(path);
    }

    /// <summary>A saved PNG read back on the CPU (no window needed); positions are render pixels from the bottom-left.</summary>
    private sealed class Screenshot : IDisposable
    {
        private readonly Raylib_cs.Image _image;
        private readonly string _path;

        public Screenshot(string path)
        {
            _path = path;
            _image = Raylib.LoadImage(path);
        }

        public int Width => _image.Width;

        public int Height => _image.Height;

        public Raylib_cs.Color At(Vector2 bottomLeft) =>
            Raylib.GetImageColor(_image, (int)bottomLeft.X, Height - 1 - (int)bottomLeft.Y);

        public int CountInRect(int x, int y, int width, int height, Func<Raylib_cs.Color, bool> match)
        {
            var count = 0;
            for (var py = y; py < y + height; py++)
            {
                for (var px = x; px < x + width; px++)
                {
                    if (match(At(new Vector2(px, py))))
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        public void Dispose()
        {
            Raylib.UnloadImage(_image);
            File.Delete(_path);
        }
    }
}
