using Orvo.Platform.Rendering;

namespace Orvo.Platform.UI;

/// <summary>
/// A stretch of a label's plain text with one style: <see cref="Start"/> and <see cref="Length"/> index the plain
/// text; <see cref="Color"/> null means the label's colour; <see cref="Size"/> 0 means the label's size;
/// <see cref="Link"/> is the index into the label's links, or -1.
/// </summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool Italic, Color? Color, float Size, int Link);
