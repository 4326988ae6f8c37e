/*
 * Plays the shipped game up to a chosen moment with the headless harness, then hands the same
 * engine to a hidden desktop window for its last frames, so that real window output and input can
 * be checked. One test compares screenshot pixels from two runs of a stage clear; the other
 * replays one recorded tap with and without a window and compares the links opened. The desktop
 * backends must exist before the harness, because they are composed into the engine's options as
 * it is built. Preferences and screenshots go to a temporary folder that is deleted after each
 * test.
 */
using System.Numerics;
using Orvo.Platform.Desktop;
using Orvo.Platform.Hosting;
using Orvo.Platform.Input;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;
using Orvo.Platform.UI;
using Orvo.Playtests.Stages;
using Orvo.Playtests.Support;
using Raylib_cs;
using Wyn;
using Wyn.Consent;

namespace Orvo.Playtests.Window;

/// <summary>The shipped game in a real window: what the player sees and taps, not only what the layout says.</summary>
[Collection("window")]
public sealed class WindowPlaytests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-window-play").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void TheClearShowsConfettiFlyingBetweenTwoFramesOfIt()
    {
        // A window run ends its engine, so each frame comes from its own run of the same, deterministic clear.
        var first = ShotAfterClear("a", 20);
        // The runs differ only in folder and capture frame, eight frames apart; separate folders
        // keep the first run's saved preferences out of the second.
        var second = ShotAfterClear("b", 28);
        try
        {
            // The band above the result word holds only the wall, and the confetti flying over it.
            var changed = 0;
            var colourful = 0;
            for (var y = 0; y < 200; y++)
            {
                for (var x = 0; x < 540; x++)
                {
                    var a = Raylib.GetImageColor(first, x, y);
                    var b = Raylib.GetImageColor(second, x, y);
                    // Sums the differences of the three channels, so a slight shade change is
                    // ignored: 20 per channel gives exactly 60 and does not count.
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
                    {
                        changed++;
                    }

                    // The spread between strongest and weakest channel measures colourfulness: any
                    // grey gives 0, while (240, 80, 60) gives 180 and counts.
                    if (Math.Max(a.R, Math.Max(a.G, a.B)) - Math.Min(a.R, Math.Min(a.G, a.B)) > 90)
                    {
                        colourful++;
                    }
                }
            }

            // The band holds 200 x 540 = 108,000 pixels, so 300 is under 0.3% of it. Movement and
            // colour are checked separately because either could appear without confetti.
            Assert.True(changed > 300, $"only {changed} pixels changed above the word between two frames of the clear");
            Assert.True(colourful > 60, $"only {colourful} brightly coloured pixels: no confetti in view");
        }
        finally
        {
            // Raylib images live in unmanaged memory, so they are released even when an assertion
            // fails.
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    [WindowFact]
    public void ATapOnALinkInTheConsentTextOpensItInTheWindowAsHeadless()
    {
        var opened = new List<IReadOnlyList<string>>();
        foreach (var window in new[] { false, true })
        {
            var recording = new PointerRecording();
            var backends = window ? new DesktopBackends(FontTextMeasurer.Load(GameComposition.LoadContent().Folder.FontsPath)) : null;
            using var game = ConsentDialog(out var link, recording, backends);
            // The samples are added only now because the link's position is known only once the
            // dialog is laid out. Frames count from the current one, and the release at +5 falls
            // within the eight frames run below.
            var at = game.Engine.Clock.FrameCount;
            recording.Add(at + 3, new PointerSample(true, true, false, link));
            recording.Add(at + 4, new PointerSample(false, true, false, link));
            recording.Add(at + 5, new PointerSample(false, false, true, link));
            if (backends is not null)
            {
                DesktopHost.Run(game.Engine, backends, new DesktopOptions { MaxFrames = 8, Hidden = true, Uncapped = true, FixedFrameSeconds = 1.0 / 60.0 });
            }
            else
            {
                game.Step(8);
            }

            // Fails unless exactly one link was opened, so a missed tap and a double opening are
            // both caught.
            opened.Add(Assert.Single(game.OpenedUrls).ArgumentList.ToList());
        }

        Assert.Equal(["https://legal.example/more"], opened[0]);
        Assert.Equal(opened[0], opened[1]);
    }

    // The shipped consent dialog with a long message whose one link is in its first line.
    private HeadlessHarness ConsentDialog(out Vector2 link, PointerRecording touches, DesktopBackends? window)
    {
        // The kit's settings are static and this method runs twice in one test, so the second
        // dialog must not inherit state from the first.
        WynKit.Reset();
        WynKit.Settings = new WynPrivacySettings([new("Orvo Games Ltd.", "", "https://legal.example"), new("Other", "", "https://other.example")], ConsentTimeoutSeconds: 0.5);
        var content = GameComposition.LoadContent();
        var game = new HeadlessHarness(
            new CodeSceneSource().Add("S", scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                // The 432 x 768 screen is 0.4 of the reference size on both axes, so the
                // width/height match does not affect the scale.
                var settings = canvas.AddComponent<Canvas>();
                (settings.ReferenceWidth, settings.ReferenceHeight, settings.MatchWidthOrHeight) = (1080, 1920, 0.5f);
                canvas.AddComponent<RectTransform>();
                scene.Instantiate(content.Templates.Get("ConsentDialog"), canvas.Transform);
            }),
            preferencesPath: Path.Combine(_dir, $"prefs-{Guid.NewGuid():N}.json"),
            app: new AppInfo("1.0.0", "ja"),
            screenWidth: 432,
            screenHeight: 768,
            bindStatics: true,
            compose: o =>
            {
                var replayed = o with { Pointer = new ReplayPointer(touches), TextMeasurer = window?.Fonts ?? FontTextMeasurer.Load(content.Folder.FontsPath) };
                // The replay pointer is set first and then kept, so the same recorded touches
                // drive both the headless and the window run.
                return window is null ? replayed : window.Compose(replayed, keepPointer: true);
            });
        game.Start("S", new ProjectInstaller());
        var dialog = game.ActiveScene.FindComponents<WynConsentDialog>().Single();
        var text = "詳しくは<link=\"https://legal.example/more\">こちら</link>をご覧ください。" + string.Concat(Enumerable.Repeat("当社は広告の最適化とサービスの改善のために、端末の識別子と利用状況を収集することがあります。", 20));
        dialog.Setup(kDeveloper.Developer0, text);
        dialog.Show();
        game.Step(30);
        var message = game.ActiveScene.FindObject("Message")!.GetComponent<Label>()!;
        // Link 0 is the first link in the text; its first glyph's centre serves directly as the
        // pointer position.
        link = message.GetLayout().Glyphs.First(g => g.Link == 0).Cell.Center;
        return game;
    }

    private Raylib_cs.Image ShotAfterClear(string name, int framesIn)
    {
        var window = new DesktopBackends(FontTextMeasurer.Load(GameComposition.LoadContent().Folder.FontsPath));
        // A game given a folder neither creates nor deletes it, hence the explicit creation below
        // and the clean-up in this class's Dispose.
        using var game = new ShippedGame(Path.Combine(_dir, name), compose: o => window.Compose(o, keepPointer: true));
        Directory.CreateDirectory(game.Folder);
        game.BootTo("Stage1", firstScene: "Launch");
        game.Harness.Step(40);
        game.Tap("StartButton");
        game.Harness.Step(30);
        StageSolution.For(game.Content, "Stage1", 0).Replay(game);
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Clear, 120));
        // The capture frame is absolute: a clear reached at frame 400 with framesIn 20 is captured
        // at frame 420.
        return Shot(game.Harness, window, game.Harness.Engine.Clock.FrameCount + framesIn);
    }

    /// <summary>
    /// Runs the engine in the window until the frame is saved, then loads the picture; the caller
    /// must unload it.
    /// </summary>
    private Raylib_cs.Image Shot(HeadlessHarness game, DesktopBackends window, long frame)
    {
        var path = Path.Combine(_dir, $"shot-{frame}.png");
        DesktopHost.Run(game.Engine, window, new DesktopOptions { ScreenshotPath = path, ScreenshotFrame = frame, Hidden = true, Uncapped = true, FixedFrameSeconds = 1.0 / 60.0 });
        Assert.True(File.Exists(path), $"no screenshot at frame {frame}");
        return Raylib.LoadImage(path);
    }
}
