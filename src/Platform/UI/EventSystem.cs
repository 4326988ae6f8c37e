using System.Numerics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Input;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>
/// The engine's UI hit testing and pointer routing. Raycasts report the raycast targets under a point, topmost
/// first: higher canvas sort order first, and within a canvas later siblings and deeper children first. A
/// click is a press and a release over the same clickable object (the nearest object, from the topmost target
/// up through its ancestors, with an <see cref="IPointerClickHandler"/>); releasing elsewhere cancels it.
/// A press anywhere but on the focused input field ends its edit.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private readonly PointerInput _pointer;
    private readonly Log _log;
    private readonly List<UiRaycastResult> _frameHits = [];
    private readonly UiPointerEvent _event = new();
    private SceneObject? _pressed;
    private Vector2 _pressPosition;

    internal EventSystem(UiSystem ui, PointerInput pointer, Log log)
    {
        _ui = ui;
        _pointer = pointer;
        _log = log;
    }

    /// <summary>The topmost raycast target's object under the pointer as of this frame's UI pass.</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>The clickable object the held pointer went down on, until it goes up.</summary>
    public SceneObject? PressedObject => _pressed;

    public InputField? FocusedInput { get; private set; }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the raycast targets under <paramref name="screenPoint"/>, topmost first, after a fresh layout pass.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _ui.Layout();
        Raycast(screenPoint, results);
    }

    /// <summary>Whether any raycast target is under <paramref name="screenPoint"/>.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        _ui.Layout();
        return FindTop(screenPoint) is not null;
    }

    /// <summary>Forgets the press in progress, so its release clicks nothing (a press that became a scroll).</summary>
    public void CancelPress() => _pressed = null;

    internal void SetFocus(InputField field)
    {
        if (FocusedInput == field)
        {
            return;
        }

        FocusedInput?.EndEdit();
        FocusedInput = field;
    }

    internal void ClearFocus() => FocusedInput = null;

    internal void Raycast(Vector2 point, List<UiRaycastResult> results)
    {
        results.Clear();
        var elements = _ui.ElementList;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (HitGraphic(elements[i], point) is { } graphic)
            {
                results.Add(new UiRaycastResult(graphic, elements[i], elements[i].Canvas!, results.Count));
            }
        }
    }

    internal void Process()
    {
        var position = new Vector2(_pointer.Position.X, _pointer.Position.Y);
        var top = FindTop(position);
        HoveredObject = top?.Owner;
        if (_pointer.WentDown)
        {
            _pressed = FindClickable(top);
            _pressPosition = position;
            if (FocusedInput is { } focused && (_pressed != focused.Owner || !focused.IsActiveAndEnabled))
            {
                focused.EndEdit();
            }
        }

        if (_pointer.WentUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && !pressed.IsDestroyed && pressed.ActiveInHierarchy && FindClickable(top) == pressed)
            {
                _event.Position = position;
                _event.PressPosition = _pressPosition;
                _event.RaycastObject = top?.Owner;
                DeliverClick(pressed);
            }
        }

        if (FocusedInput is { } field)
        {
            if (!field.IsActiveAndEnabled || field.IsDestroyed)
            {
                FocusedInput = null;
            }
        }
    }

    internal void ProcessText(ReadOnlySpan<char> typed)
    {
        if (typed.Length > 0 && FocusedInput is { } field && field.IsInteractable())
        {
            field.Receive(typed);
        }
    }

    private Graphic? FindTop(Vector2 point)
    {
        var elements = _ui.ElementList;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (HitGraphic(elements[i], point) is { } graphic)
            {
                return graphic;
            }
        }

        return null;
    }

    private static Graphic? HitGraphic(RectTransform element, Vector2 point)
    {
        if (!element.EffectiveBlocksRaycasts || !element.Rect.Contains(point) || !element.ClipRect.Contains(point))
        {
            return null;
        }

        var components = element.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } graphic)
            {
                return graphic;
            }
        }

        return null;
    }

    private static SceneObject? FindClickable(Graphic? top)
    {
        for (var t = top?.Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerClickHandler && components[i].IsActiveAndEnabled)
                {
                    return t.Owner;
                }
            }

            if (t.Owner.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private void DeliverClick(SceneObject target)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is IPointerClickHandler handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    handler.OnPointerClick(_event);
                }
                catch (Exception e)
                {
                    _log.Exception(e, $"click on {components[i].GetType().Name} of '{target.Name}'");
                }
            }
        }
    }
}
