using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>
/// Places a UI element in its parent's rectangle (or the canvas's): anchors as fractions of the parent, a pivot
/// as a fraction of the element, and position and size in reference units. The screen rectangle is computed in
/// every layout pass (each frame after late update, and before every raycast), taking the transforms' local
/// scales about their pivots into account (rotation is not). The object's transform position is kept at the
/// pivot's screen point (z 0), so other code can read it; move elements through these fields, not the transform.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size beyond the anchors' span, in reference units (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle in screen pixels as of the last layout pass.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The canvas that laid this element out last; null when it is not under an active canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Product of the enclosing canvas groups' alphas.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    public bool EffectiveBlocksRaycasts { get; internal set; } = true;

    public bool EffectiveInteractable { get; internal set; } = true;

    /// <summary>Screen pixels per reference unit along each axis, the canvas scale times the local scales.</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;

    /// <summary>
    /// The part of the screen this element may draw and take hits in: the screen, cut down to every enclosing
    /// scroll view's viewport.
    /// </summary>
    public UiRect ClipRect { get; internal set; }

    /// <summary>Frame of the last layout pass that reached this element; elements not reached are not on screen.</summary>
    public long LayoutFrame { get; internal set; } = -1;

    /// <summary>Stretches over the whole parent with no margin.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors at one point of the parent (fractions) and sets position and size in reference units.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    public bool ContainsScreenPoint(Vector2 point) => Rect.Contains(point);

    /// <summary>Where this element sits in <paramref name="parent"/> (screen pixels) at <paramref name="scaleFactor"/> pixels per reference unit, before local scales.</summary>
    public UiRect PlaceIn(UiRect parent, float scaleFactor)
    {
        var anchorMin = parent.Min + parent.Size * AnchorMin;
        var anchorMax = parent.Min + parent.Size * AnchorMax;
        var size = anchorMax - anchorMin + SizeDelta * scaleFactor;
        var pivotPoint = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition * scaleFactor;
        var min = pivotPoint - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// The rectangle a layout pass gives this element on a <paramref name="screenWidth"/> x <paramref name="screenHeight"/>
    /// screen while it and its parents are shown at rest (local scales of 1), whether or not they are active now;
    /// null when no canvas encloses it. Content checks use it to see a screen before it is shown.
    /// </summary>
    public UiRect? RestingRectOn(int screenWidth, int screenHeight)
    {
        var chain = new List<RectTransform>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Canvas>() is { } canvas)
            {
                var scale = Canvas.ComputeScaleFactor(screenWidth, screenHeight, canvas.ReferenceWidth, canvas.ReferenceHeight, canvas.MatchWidthOrHeight);
                var rect = new UiRect(0, 0, screenWidth, screenHeight);
                for (var i = chain.Count - 1; i >= 0; i--)
                {
                    rect = chain[i].PlaceIn(rect, scale);
                }

                return rect;
            }

            if (t.Owner.GetComponent<RectTransform>() is { } element)
            {
                chain.Add(element);
            }
        }

        return null;
    }
}
