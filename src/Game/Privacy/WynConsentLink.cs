using Orvo.Platform.Scenes;
using Wyn;

/// <summary>Opens the URL of the link clicked in the rich-text label on the same object (consent and legal texts).</summary>
public sealed class WynConsentLink : Component
{
    /// <summary>Called when the label is clicked; the link is the one under the current pointer position.</summary>
    public void OnPointerClick()
    {
        var label = GetComponent<IWynLinkText>();
        if (label is null)
        {
            return;
        }

        var index = label.FindIntersectingLink(Engine.Pointer.Position);
        if (index == -1)
        {
            return;
        }

        // The opener refuses anything but http and https, so a message cannot make a click run or open a file.
        Engine.Urls.Open(label.GetLinkId(index));
    }
}
