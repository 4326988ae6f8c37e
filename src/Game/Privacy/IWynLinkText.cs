using System.Numerics;

namespace Wyn;

/// <summary>A rich-text label's links: which one is under a screen point, and its identifier text.</summary>
public interface IWynLinkText
{
    /// <summary>Index of the link under <paramref name="screenPosition"/>, or -1.</summary>
    int FindIntersectingLink(Vector3 screenPosition);

    string GetLinkId(int index);
}
