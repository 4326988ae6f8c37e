using System.Numerics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Input;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.Time;

namespace Orvo.Platform.UI;

/// <summary>
/// Lays out the UI canvases and delivers pointer clicks and keyboard text to UI elements, once per frame after
/// late update. The layout pass walks each active canvas's hierarchy in sibling order and lists the reached
/// elements back to front (<see cref="Elements"/>), which is the draw order and, reversed, the hit order.
/// Steady-state frames do not allocate.
/// </summary>
public sealed class UiSystem
{
    private readonly Clock _clock;
    private readonly Screen _screen;
    private readonly List<Canvas> _canvases = [];
    private readonly List<RectTransform> _elements = [];
    private readonly List<VerticalStack> _stacks = [];
    private readonly List<ScrollView> _scrollViews = [];
    internal UiSystem(Clock clock, Screen screen, PointerInput pointer, Log log, ITextMeasurer textMeasurer, ITextInputSource textInput)
    {
        _clock = clock;
        _screen = screen;
        TextMeasurer = textMeasurer;
        TextInput = textInput;
        EventSystem = new EventSystem(this, pointer, log);
    }

    public EventSystem EventSystem { get; }

    /// <summary>Elements laid out in the last pass, back to front.</summary>
    public IReadOnlyList<RectTransform> Elements => _elements;

    /// <summary>Active canvases in draw order (ascending sort order).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Measures label text, with the metrics the engine was built with.</summary>
    public ITextMeasurer TextMeasurer { get; }

    public ITextInputSource TextInput { get; }

    internal List<RectTransform> ElementList => _elements;

    /// <summary>
    /// Lays the UI out now rather than in this frame's UI pass, so <paramref name="element"/> and its children have
    /// rects that follow changes made earlier in the frame (new texts, sizes, positions) before anything reads them:
    /// vertical stacks fit their current texts, so sizes and scroll limits read right after a text change are the
    /// new ones.
    /// </summary>
    public void RebuildLayout(RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Layout();
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(VerticalStack stack)
    {
        if (!_stacks.Contains(stack))
        {
            _stacks.Add(stack);
        }
    }

    internal void Unregister(VerticalStack stack) => _stacks.Remove(stack);

    internal void Register(ScrollView view)
    {
        if (!_scrollViews.Contains(view))
        {
            _scrollViews.Add(view);
        }
    }

    internal void Unregister(ScrollView view) => _scrollViews.Remove(view);

    /// <summary>
    /// Scrolls the topmost scroll view whose viewport holds <paramref name="screenPoint"/> by
    /// <paramref name="pixels"/> (positive shows what lies further down); the window feeds the mouse wheel here.
    /// </summary>
    public bool ScrollAt(Vector2 screenPoint, float pixels)
    {
        Layout();
        ScrollView? best = null;
        var bestIndex = -1;
        foreach (var view in _scrollViews)
        {
            var rt = view.RectTransform;
            var index = _elements.IndexOf(rt);
            if (index > bestIndex && rt.EffectiveBlocksRaycasts && rt.EffectiveAlpha > 0f && rt.Rect.Contains(screenPoint) && rt.ClipRect.Contains(screenPoint))
            {
                best = view;
                bestIndex = index;
            }
        }

        best?.ScrollByPixels(pixels);
        if (best is not null)
        {
            Layout();
        }

        return best is not null;
    }

    internal void Update()
    {
        Layout();
        EventSystem.Process();
        EventSystem.ProcessText(TextInput.Sample(_clock.FrameCount));
    }

    /// <summary>
    /// Recomputes every element's screen rect and effective group values; when a vertical stack had to follow
    /// its texts, or a scroll view's content shrank under its scroll position, once more with the new sizes.
    /// </summary>
    internal void Layout()
    {
        LayoutOnce();
        if (_stacks.Count == 0 && _scrollViews.Count == 0)
        {
            return;
        }

        var changed = false;
        for (var i = 0; i < _stacks.Count; i++)
        {
            changed |= _stacks[i].Arrange();
        }

        if (changed)
        {
            LayoutOnce();
        }

        changed = false;
        for (var i = 0; i < _scrollViews.Count; i++)
        {
            var view = _scrollViews[i];
            if (view.Content is not null && Math.Abs(view.Content.AnchoredPosition.Y - Math.Min(view.ScrollPosition, view.MaxScroll)) > 1e-4f)
            {
                view.ScrollTo(view.ScrollPosition);
                changed = true;
            }
        }

        if (changed)
        {
            LayoutOnce();
        }
    }

    private void LayoutOnce()
    {
        _elements.Clear();
        SortCanvases();
        var frame = _clock.FrameCount;
        var screen = new UiRect(0, 0, _screen.Width, _screen.Height);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            canvas.ScaleFactor = Canvas.ComputeScaleFactor(screen.Width, screen.Height, canvas.ReferenceWidth, canvas.ReferenceHeight, canvas.MatchWidthOrHeight);
            canvas.Rect = screen;
            var state = new LayoutState(canvas, frame, Vector2.One, Vector2.Zero, 1f, true, true, screen);
            Visit(canvas.Owner, screen, state, isRoot: true);
        }
    }

    private void Visit(SceneObject obj, UiRect parentRect, LayoutState state, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || (!isRoot && obj.GetComponent<Canvas>() is { Enabled: true }))
        {
            return;
        }

        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            var alpha = Math.Clamp(group.Alpha, 0f, 1f);
            state = group.IgnoreParentGroups
                ? state with { Alpha = alpha, Blocks = group.BlocksRaycasts, Interactable = group.Interactable }
                : state with { Alpha = state.Alpha * alpha, Blocks = state.Blocks && group.BlocksRaycasts, Interactable = state.Interactable && group.Interactable };
        }

        var rt = obj.GetComponent<RectTransform>();
        var rect = parentRect;
        var pivot = new Vector2(0.5f, 0.5f);
        if (rt is not null && !isRoot)
        {
            rect = rt.PlaceIn(parentRect, state.Canvas.ScaleFactor);
            pivot = rt.Pivot;
        }

        var pivotLayout = rect.Min + rect.Size * pivot;
        if (!isRoot)
        {
            // Local scale shrinks or grows the element and its subtree about its pivot.
            var k = new Vector2(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y);
            state = state with { MapOffset = state.MapScale * pivotLayout * (Vector2.One - k) + state.MapOffset, MapScale = state.MapScale * k };
        }

        if (rt is not null)
        {
            var min = state.MapScale * rect.Min + state.MapOffset;
            var max = state.MapScale * rect.Max + state.MapOffset;
            rt.Rect = UiRect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
            rt.Canvas = state.Canvas;
            rt.EffectiveAlpha = state.Alpha;
            rt.EffectiveBlocksRaycasts = state.Blocks;
            rt.EffectiveInteractable = state.Interactable;
            rt.ScreenScale = state.MapScale * state.Canvas.ScaleFactor;
            rt.LayoutFrame = state.Frame;
            rt.ClipRect = state.Clip;
            _elements.Add(rt);
            if (obj.GetComponent<ScrollView>() is { Enabled: true })
            {
                state = state with { Clip = Intersect(state.Clip, rt.Rect) };
            }
        }

        var screenPivot = state.MapScale * pivotLayout + state.MapOffset;
        var position = new Vector3(screenPivot, 0f);
        if (Vector3.DistanceSquared(obj.Transform.Position, position) > 1e-6f)
        {
            obj.Transform.Position = position;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].Owner, rect, state, isRoot: false);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable (equal orders keep enabling order) and allocation-free.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return UiRect.FromMinMax(min, max);
    }

    private readonly record struct LayoutState(Canvas Canvas, long Frame, Vector2 MapScale, Vector2 MapOffset, float Alpha, bool Blocks, bool Interactable, UiRect Clip);
}
