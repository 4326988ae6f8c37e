using Orvo.Platform.Content;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tests.UI;

public sealed class TextWrappingTests
{
    private static readonly Lazy<FontTextMeasurer> s_fonts = new(() => FontTextMeasurer.Load(ContentFolder.Find().FontsPath));

    [Theory]
    [InlineData('ス', 'テ', true)]
    [InlineData('a', '日', true)]
    [InlineData('日', 'a', true)]
    [InlineData('た', '。', false)]
    [InlineData('た', '、', false)]
    [InlineData('ー', 'ジ', true)]
    [InlineData('ス', 'ー', false)]
    [InlineData('し', 'ょ', false)]
    [InlineData('「', '同', false)]
    [InlineData('意', '」', false)]
    [InlineData('a', 'b', false)]
    [InlineData('a', ' ', false)]
    public void JapaneseBreaksBetweenCharactersButNotBeforeClosingPunctuation(char before, char after, bool breaks) =>
        Assert.Equal(breaks, LineBreaking.CanBreakBetween(before, after));

    [Fact]
    public void JapaneseTextWrapsWithinItsBoxWithTheShippedFontMetrics()
    {
        Label? label = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            label = scene.Element("text", canvas, 40, 300, 300, 400, image: false).AddComponent<Label>();
            label.FontSize = 28;
            label.Text = "ご利用にあたり、当社はサービス向上のためにデータを収集します。内容は「プライバシーポリシー」をご確認ください。";
        }, fonts: s_fonts.Value);

        var layout = label!.GetLayout();
        Assert.True(layout.LineCount >= 4, $"{layout.LineCount} lines");
        Assert.All(layout.Glyphs, g => Assert.True(g.Cell.XMax <= 340.01f, $"'{g.Char}' ends at {g.Cell.XMax}, past the box"));
        foreach (var first in LineStarts(layout))
        {
            Assert.DoesNotContain(first.Char, "、。」ー");
        }

        foreach (var last in LineEnds(layout))
        {
            Assert.NotEqual('「', last.Char);
        }

        // Nothing is lost or doubled by wrapping.
        Assert.Equal(label.PlainText, new string([.. layout.Glyphs.Select(g => g.Char)]));
    }

    [Fact]
    public void EnglishBreaksOnlyAtSpacesWithTheShippedFontMetrics()
    {
        Label? label = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            label = scene.Element("text", canvas, 0, 300, 260, 400, image: false).AddComponent<Label>();
            label.FontSize = 30;
            label.Text = "We collect data to improve the game and show fitting ads.";
        }, fonts: s_fonts.Value);

        var layout = label!.GetLayout();
        Assert.True(layout.LineCount >= 3);
        var lines = string.Join("|", LineTexts(layout));
        Assert.All(layout.Glyphs.Where(g => g.Char != ' '), g => Assert.True(g.Cell.XMax <= 260.01f, $"'{g.Char}' at {g.Cell.XMax} in {lines}"));
        // Every line holds whole words: joining the lines gives the words back unsplit.
        Assert.Equal(label.PlainText.Split(' '), string.Join(" ", LineTexts(layout).Select(l => l.Trim())).Split(' '));
    }

    [Fact]
    public void PreferredHeightCountsTheWrappedLines()
    {
        Label? label = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            label = scene.Element("text", canvas, 0, 0, 200, 50, image: false).AddComponent<Label>();
            label.FontSize = 20;
            label.Text = "aaaa bbbb cccc dddd";
        });

        // Headless metrics: 10 px per character, 24 px lines.
        Assert.Equal(24f, label!.GetPreferredHeight(1000f));
        Assert.Equal(48f, label.GetPreferredHeight(100f));
        Assert.Equal(96f, label.GetPreferredHeight(45f));
        Assert.Equal(1, label.GetLayout().LineCount);
    }

    [Fact]
    public void ShippedFontsMeasureWideAndNarrowCharactersFromTheirOwnFaces()
    {
        var fonts = s_fonts.Value;
        Assert.Same(fonts.Latin, fonts.FaceFor('A').Face);
        Assert.Same(fonts.Japanese, fonts.FaceFor('同').Face);
        Assert.Equal((fonts.Latin, '?'), fonts.FaceFor('\uE000'));
        Assert.True(fonts.Advance('W', 48, false) > fonts.Advance('i', 48, false) * 2f);
        Assert.Equal(fonts.Advance('A', 96, false), fonts.Advance('A', 48, false) * 2f, 3);
    }

    [Fact]
    public void AFileThatIsNotASingleFaceIsRefusedWithItsName()
    {
        var path = Path.Combine(Path.GetTempPath(), $"orvo-font-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(path, [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0]);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => TrueTypeFont.Load(path));
            Assert.Contains(path, error.Message);
            Assert.Contains(".ttc", error.Message);
            File.WriteAllBytes(path, [0, 1, 0, 0, 0, 9]);
            Assert.Contains("truncated", Assert.Throws<InvalidDataException>(() => TrueTypeFont.Load(path)).Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static IEnumerable<LaidOutGlyph> LineStarts(TextLayout layout) =>
        layout.Glyphs.Where((g, i) => i == 0 || g.Cell.Y != layout.Glyphs[i - 1].Cell.Y);

    private static IEnumerable<LaidOutGlyph> LineEnds(TextLayout layout) =>
        layout.Glyphs.Where((g, i) => i == layout.Glyphs.Count - 1 || g.Cell.Y != layout.Glyphs[i + 1].Cell.Y);

    private static IEnumerable<string> LineTexts(TextLayout layout) =>
        layout.Glyphs.GroupBy(g => g.Cell.Y).Select(line => new string([.. line.Select(g => g.Char)]));
}
