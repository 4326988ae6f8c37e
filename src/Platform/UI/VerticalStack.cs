using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>
/// Stacks the active child elements from the top down, each as wide as this element and, when it carries a
/// label, as tall as its wrapped text; this element grows to hold them all (its top edge stays where its anchors
/// put it). The arrangement follows the texts in the layout pass after they change, and at once through
/// <see cref="UiSystem.RebuildLayout(RectTransform)"/>. Sizes are in reference units.
/// </summary>
public sealed class VerticalStack : Component
{
    /// <summary>Space between two children.</summary>
    public float Spacing = 24f;

    /// <summary>Space above the first child and below the last.</summary>
    public float Padding;

    /// <summary>Places the children for this element's current width; true when anything moved or resized.</summary>
    internal bool Arrange()
    {
        var rt = RectTransform;
        if (rt.LayoutFrame < 0)
        {
            return false;
        }

        var scale = rt.ScreenScale.Y > 0f ? rt.ScreenScale.Y : 1f;
        var changed = false;
        var y = Padding;
        var any = false;
        foreach (var child in Transform.Children)
        {
            if (!child.Owner.ActiveInHierarchy || child.Owner.GetComponent<RectTransform>() is not { } item)
            {
                continue;
            }

            var width = rt.Rect.Width + (item.SizeDelta.X * scale);
            var height = child.Owner.GetComponent<Label>() is { IsActiveAndEnabled: true } label
                ? label.GetPreferredHeight(width) / scale
                : item.SizeDelta.Y;
            changed |= Set(ref item.AnchorMin, new Vector2(0f, 1f));
            changed |= Set(ref item.AnchorMax, new Vector2(1f, 1f));
            changed |= Set(ref item.Pivot, new Vector2(0.5f, 1f));
            changed |= Set(ref item.AnchoredPosition, new Vector2(item.AnchoredPosition.X, -y));
            changed |= Set(ref item.SizeDelta, new Vector2(item.SizeDelta.X, height));
            y += height + Spacing;
            any = true;
        }

        var total = (any ? y - Spacing : y) + Padding;
        changed |= Set(ref rt.AnchorMin, new Vector2(rt.AnchorMin.X, 1f));
        changed |= Set(ref rt.AnchorMax, new Vector2(rt.AnchorMax.X, 1f));
        changed |= Set(ref rt.Pivot, new Vector2(rt.Pivot.X, 1f));
        changed |= Set(ref rt.SizeDelta, new Vector2(rt.SizeDelta.X, total));
        return changed;
    }

    /// <summary>This element's rectangle component (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    protected override void OnEnabled() => Engine.Ui.Register(this);

    protected override void OnDisabled() => Engine.Ui.Unregister(this);

    private static bool Set(ref Vector2 field, Vector2 value)
    {
        if (Vector2.DistanceSquared(field, value) < 1e-8f)
        {
            return false;
        }

        field = value;
        return true;
    }
}
