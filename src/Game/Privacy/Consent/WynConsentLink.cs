using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

/// <summary>Opens the URL of the link clicked in the rich-text label on the same object (consent and legal texts).</summary>
public sealed class WynConsentLink : Component, IPointerClickHandler
{
    public void OnPointerClick(UiPointerEvent pointerEvent)
    {
        var label = GetComponent<Label>();
        if (label is null)
        {
            return;
        }

        var index = label.FindLinkAt(pointerEvent.Position);
        if (index == -1)
        {
            return;
        }

        // The opener refuses anything but http and https, so a message cannot make a click run or open a file.
        Engine.Urls.Open(label.Links[index].Id);
    }
}
