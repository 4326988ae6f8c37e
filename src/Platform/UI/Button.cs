using Orvo.Platform.Events;
using R3;

namespace Orvo.Platform.UI;

/// <summary>
/// A clickable control. A click runs the configured <see cref="OnClick"/> actions, then the stream of
/// <see cref="OnClickAsObservable"/>, then the listeners in the order they were added. Clicks are ignored while
/// the button is not interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public ConfiguredActionList OnClick = new();

    private readonly Subject<Unit> _clicked = new();
    private readonly List<Action> _listeners = [];

    public Observable<Unit> OnClickAsObservable() => _clicked;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    void IPointerClickHandler.OnPointerClick(UiPointerEvent pointerEvent)
    {
        if (!IsInteractable())
        {
            return;
        }

        OnClick.Invoke(this);
        _clicked.OnNext(Unit.Default);

        // Index loop: a listener may add another (every enabling of a button base adds one).
        var count = _listeners.Count;
        for (var i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"click listener of button '{Owner.Name}'");
            }
        }
    }

    protected override void OnDestroyed() => _clicked.Dispose();
}
