using Orvo.Platform.Rendering;

namespace Orvo.Platform.UI;

/// <summary>One character placed on screen: its cell in pixels, its pixel font size, style and link (-1 for none).</summary>
public readonly record struct LaidOutGlyph(char Char, int Index, UiRect Cell, float FontSize, bool Bold, bool Italic, Color Color, int Link);
