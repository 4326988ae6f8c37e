namespace Orvo.Platform.UI;

/// <summary>
/// Where a line may break inside a run of text without spaces. Japanese is written without spaces, so a line may
/// end between any two characters where one of them is Japanese, except before closing punctuation, small kana and
/// the like (which must not start a line) and after an opening bracket (which must not end one). Latin text breaks
/// only at spaces, which the label handles itself.
/// </summary>
public static class LineBreaking
{
    private const string NoLineStart = "、。，．,.・：；:;？！?!ー～〜…‥）)]｝}〕〉》」』】〙〗〟’”»ゝゞヽヾ々〻ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ゠";

    private const string NoLineEnd = "（([｛{〔〈《「『【〘〖〝‘“«";

    /// <summary>Whether a line may end between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(char before, char after)
    {
        if (!IsJapanese(before) && !IsJapanese(after))
        {
            return false;
        }

        if (char.IsWhiteSpace(before) || char.IsWhiteSpace(after))
        {
            return false;
        }

        return !NoLineStart.Contains(after) && !NoLineEnd.Contains(before);
    }

    /// <summary>Kana, CJK ideographs, CJK punctuation and full-width forms.</summary>
    public static bool IsJapanese(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
