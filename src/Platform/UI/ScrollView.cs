using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>
/// A viewport that shows part of a taller content element and scrolls it: drag it up or down (a drag of more than
/// <see cref="DragThreshold"/> pixels is a scroll, not a tap, so it clicks nothing when released), or turn the
/// mouse wheel over it (<see cref="UiSystem.ScrollAt"/>). Everything below the viewport is clipped to it, for
/// drawing and for hits. The content is placed by its top edge, <see cref="ScrollPosition"/> reference units
/// above the viewport's top, kept between 0 and the content's overhang.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Pixels the pointer must travel before a press becomes a scroll.</summary>
    public const float DragThreshold = 12f;

    /// <summary>The scrolled element, a child of this one.</summary>
    public RectTransform? Content;

    /// <summary>Optional bar along the viewport's side: its span shows which part of the content is in view; hidden when everything is.</summary>
    public RectTransform? Bar;

    private bool _tracking;
    private bool _dragging;
    private float _pressY;
    private float _pressScroll;

    /// <summary>How far the content is scrolled, in reference units from its top; 0 shows its top.</summary>
    public float ScrollPosition { get; private set; }

    /// <summary>The largest scroll position: how much taller than the viewport the content is, in reference units.</summary>
    public float MaxScroll
    {
        get
        {
            if (Content is null)
            {
                return 0f;
            }

            var scale = RectTransform.ScreenScale.Y > 0f ? RectTransform.ScreenScale.Y : 1f;
            return MathF.Max(0f, (Content.Rect.Height - RectTransform.Rect.Height) / scale);
        }
    }

    /// <summary>Scrolls to <paramref name="position"/> reference units from the top, clamped; it shows from the next layout.</summary>
    public void ScrollTo(float position)
    {
        ScrollPosition = Math.Clamp(position, 0f, MaxScroll);
        if (Content is not null)
        {
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, ScrollPosition);
        }
    }

    internal void ScrollByPixels(float pixels)
    {
        var scale = RectTransform.ScreenScale.Y > 0f ? RectTransform.ScreenScale.Y : 1f;
        ScrollTo(ScrollPosition + (pixels / scale));
    }

    protected override void OnUpdate()
    {
        var pointer = Engine.Pointer;
        var position = new Vector2(pointer.Position.X, pointer.Position.Y);
        var rt = RectTransform;
        if (pointer.WentDown)
        {
            _tracking = rt.EffectiveBlocksRaycasts && rt.EffectiveAlpha > 0f && rt.ClipRect.Contains(position) && rt.Rect.Contains(position);
            _dragging = false;
            _pressY = position.Y;
            _pressScroll = ScrollPosition;
        }

        if (_tracking && pointer.Held)
        {
            var dy = position.Y - _pressY;
            if (!_dragging && MathF.Abs(dy) > DragThreshold)
            {
                _dragging = true;

                // The press is a scroll now: releasing it must not click what it started on (a link, a button).
                Engine.Ui.EventSystem.CancelPress();
            }

            if (_dragging)
            {
                var scale = rt.ScreenScale.Y > 0f ? rt.ScreenScale.Y : 1f;
                ScrollTo(_pressScroll + (dy / scale));
            }
        }

        if (pointer.WentUp || !pointer.Held)
        {
            _tracking = false;
        }
    }

    /// <summary>This element's rectangle component (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    protected override void OnLateUpdate()
    {
        if (Bar is null || Content is null)
        {
            return;
        }

        var content = Content.Rect.Height;
        var view = RectTransform.Rect.Height;
        var visible = content > view + 0.5f;
        if (Bar.Owner.ActiveSelf != visible)
        {
            Bar.Owner.SetActive(visible);
        }

        if (!visible)
        {
            return;
        }

        var shown = view / content;
        var max = MathF.Max(MaxScroll, 1e-3f);
        var top = 1f - ((1f - shown) * Math.Clamp(ScrollPosition / max, 0f, 1f));
        Bar.AnchorMin = new Vector2(Bar.AnchorMin.X, top - shown);
        Bar.AnchorMax = new Vector2(Bar.AnchorMax.X, top);
    }

    protected override void OnEnabled() => Engine.Ui.Register(this);

    protected override void OnDisabled() => Engine.Ui.Unregister(this);
}
