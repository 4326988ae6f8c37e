using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using Raylib_cs;

namespace Orvo.Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextWindowTests
{
    private const string Japanese = "ご利用にあたり、当社はサービスの改善と広告の最適化のために、端末の識別子と利用状況を収集することがあります。";

    // A white box of 300 x 420 px with dark Japanese text, on a light backdrop: every dark pixel drawn must be in it.
    [WindowFact]
    public void AJapaneseTextWrapsWithinItsBoxOnScreen()
    {
        Label? label = null;
        var window = DemoStage.Window();
        using var game = new HeadlessHarness(new CodeSceneSource().Add("T", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var box = scene.CreateObject("Box", canvas.Transform);
            box.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(120, 300), new Vector2(300, 420), pivot: Vector2.Zero);
            box.AddComponent<UI.Image>().Color = Rendering.Color.White;
            var text = scene.CreateObject("Text", box.Transform);
            text.AddComponent<RectTransform>().Stretch();
            label = text.AddComponent<Label>();
            label.FontSize = 30;
            label.Color = new Rendering.Color(0.1f, 0.1f, 0.15f);
            label.Text = Japanese;
        }), screenWidth: 540, screenHeight: 960, compose: o => window.Compose(o));
        game.Start("T");
        var path = Path.Combine(Path.GetTempPath(), $"orvo-text-{Guid.NewGuid():N}.png");
        try
        {
            DesktopHost.Run(game.Engine, window, new DesktopOptions { ScreenshotPath = path, ScreenshotFrame = 3, Hidden = true, Uncapped = true });
            var image = Raylib.LoadImage(path);
            try
            {
                var rows = new HashSet<int>();
                var outside = 0;
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        var inBox = x >= 120 && x < 420 && y >= 960 - 720 && y < 960 - 300;
                        var ink = c.R < 110 && c.G < 110;
                        if (inBox && ink)
                        {
                            rows.Add(y);
                        }
                        else if (!inBox && ink)
                        {
                            outside++;
                        }
                    }
                }

                var lines = label!.GetLayout().LineCount;
                Assert.True(lines >= 4, $"{lines} lines");
                Assert.Equal(0, outside);

                // The ink spans as many text lines as the layout made: the window wrapped where the layout did.
                var inkTop = rows.Min();
                var inkBottom = rows.Max();
                var lineHeight = 30f * 1.2f;
                Assert.InRange(inkBottom - inkTop, (lines - 1) * lineHeight, lines * lineHeight);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
