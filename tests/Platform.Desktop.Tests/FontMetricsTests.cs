/*
 * Compares, glyph by glyph, the advance widths that the headless text measurer computes with those
 * raylib reports for the same font files at the same baked size.
 */
using Orvo.Platform.Content;
using Orvo.Platform.UI;
using Raylib_cs;

namespace Orvo.Platform.Desktop.Tests;

/// <summary>
/// Raylib keeps one window per process, and xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontMetricsTests
{
    // The headless measurer must give the advances the window's rasteriser bakes, or lines break elsewhere.
    [WindowFact]
    public void HeadlessAdvancesEqualTheWindowFontsAdvances()
    {
        var fonts = FontTextMeasurer.Load(ContentFolder.Find().FontsPath);
        const string text = "AWil.,?Qgjy 0123 éü“”ご利用にあたり、「同意」。ステージクリア！ｱ";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "font metrics");
        try
        {
            foreach (var face in new[] { fonts.Latin, fonts.Japanese! })
            {
                // Each face is asked just for the characters FaceFor assigns to it. Duplicates are
                // removed, so the glyph count must match exactly.
                int[] codepoints = [.. text.Select(c => (int)c).Distinct().Where(c => fonts.FaceFor(c).Face == face)];
                var font = Raylib.LoadFontEx(face.Path, FontTextMeasurer.BakedSize, codepoints, codepoints.Length);
                try
                {
                    Assert.Equal(codepoints.Length, font.GlyphCount);
                    foreach (var c in codepoints)
                    {
                        var native = Raylib.GetGlyphInfo(font, c).AdvanceX;
                        Assert.True(native > 0, $"U+{c:X4} has no advance in {face.Path}");
                        Assert.Equal(native, face.BakedAdvance(c, FontTextMeasurer.BakedSize));
                    }
                }
                finally
                {
                    // The font's texture belongs to the window's graphics context, so it is
                    // unloaded before CloseWindow.
                    Raylib.UnloadFont(font);
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
