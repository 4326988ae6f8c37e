namespace Orvo.Platform.UI;

/// <summary>
/// Label metrics from the game's TrueType files: a Latin face and a Japanese face, each character measured with the
/// face it is drawn with (<see cref="FaceFor"/>). The window draws with the same files and the same choice, so a
/// layout made headless is the layout the player sees, link hit areas included.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    /// <summary>Pixel size the window bakes glyphs at; advances are whole pixels at this size, scaled.</summary>
    public const int BakedSize = 48;

    /// <summary>File names of the shipped faces in the content's font folder.</summary>
    public const string LatinFileName = "DejaVuSans.ttf";

    public const string JapaneseFileName = "VL-PGothic-Regular.ttf";

    private const int Fallback = '?';

    public FontTextMeasurer(TrueTypeFont latin, TrueTypeFont? japanese)
    {
        Latin = latin ?? throw new ArgumentNullException(nameof(latin));
        Japanese = japanese;
    }

    public TrueTypeFont Latin { get; }

    public TrueTypeFont? Japanese { get; }

    /// <summary>Loads the shipped faces from <paramref name="fontFolder"/>; a missing file is an error naming it.</summary>
    public static FontTextMeasurer Load(string fontFolder)
    {
        var latin = Path.Combine(fontFolder, LatinFileName);
        var japanese = Path.Combine(fontFolder, JapaneseFileName);
        foreach (var file in new[] { latin, japanese })
        {
            if (!File.Exists(file))
            {
                throw new FileNotFoundException($"{file}: font file missing (the game ships its fonts in content/fonts)", file);
            }
        }

        return new FontTextMeasurer(TrueTypeFont.Load(latin), TrueTypeFont.Load(japanese));
    }

    /// <summary>
    /// The face <paramref name="codepoint"/> is drawn with and the character actually drawn: wide characters prefer
    /// the Japanese face, others the Latin one; a character neither face has is drawn as '?' from the Latin face.
    /// </summary>
    public (TrueTypeFont Face, int Codepoint) FaceFor(int codepoint)
    {
        var wideFirst = codepoint >= 0x2E80 && Japanese is not null;
        var first = wideFirst ? Japanese! : Latin;
        var second = wideFirst ? Latin : Japanese;
        if (first.HasGlyph(codepoint))
        {
            return (first, codepoint);
        }

        return second is not null && second.HasGlyph(codepoint) ? (second, codepoint) : (Latin, Fallback);
    }

    public float Advance(char c, float fontSize, bool bold)
    {
        var (face, codepoint) = FaceFor(c);
        return (face.BakedAdvance(codepoint, BakedSize) * fontSize / BakedSize) + Spacing(fontSize) + (bold ? fontSize * 0.04f : 0f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Extra space after every glyph, in pixels, at <paramref name="fontSize"/>.</summary>
    public static float Spacing(float fontSize) => fontSize / BakedSize;
}
