using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Wyn.Consent;

/// <summary>
/// Keeps a full-screen panel clear of the screen's top and bottom bars: at start the top edge moves down and the
/// bottom edge up by <see cref="NormalOffset"/>. The notched-phone offsets are kept for content written for
/// phones; no platform this game runs on has a notch, so they are not applied.
/// </summary>
public sealed class AdjustResolutionRect : Component
{
    public ViewAreaOffset NormalOffset;
    public ViewAreaOffset iPhoneXPortraitOffset;
    public ViewAreaOffset iPhoneXLandscapeOffset;

    protected override void OnStart()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            Engine.Log.Warning($"AdjustResolutionRect on '{Owner.Name}' has no RectTransform to adjust");
            return;
        }

        // The rectangle's edges relative to its anchors: offset min = position - size * pivot, offset max = min + size.
        var offsetMinY = rect.AnchoredPosition.Y - rect.SizeDelta.Y * rect.Pivot.Y;
        var offsetMaxY = offsetMinY + rect.SizeDelta.Y;
        offsetMaxY -= NormalOffset.top;
        offsetMinY += NormalOffset.bottom;
        var height = offsetMaxY - offsetMinY;
        rect.SizeDelta = rect.SizeDelta with { Y = height };
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = offsetMinY + height * rect.Pivot.Y };
    }
}
