using Orvo.Platform.Events;
using R3;

namespace Orvo.Platform.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>. Each change runs the configured
/// <see cref="OnValueChangedActions"/>, then the <see cref="OnValueChanged"/> stream and listeners. The optional
/// <see cref="Checkmark"/> graphic is enabled exactly while the toggle is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? Checkmark;

    public ConfiguredActionList OnValueChangedActions = new();

    private readonly Subject<bool> _changed = new();
    private readonly List<Action<bool>> _listeners = [];
    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);

            // Content sets the starting state before the toggle is on a live object; that is not a change.
            if (Owner is null || !IsCreated)
            {
                return;
            }

            OnValueChangedActions.Invoke(this);
            _changed.OnNext(value);
            foreach (var listener in _listeners.ToArray())
            {
                listener(value);
            }
        }
    }

    public Observable<bool> OnValueChanged => _changed;

    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<bool> listener) => _listeners.Remove(listener);

    /// <summary>Sets the state and the checkmark without running actions or listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark is not null)
        {
            Checkmark.Enabled = value;
        }
    }

    void IPointerClickHandler.OnPointerClick(UiPointerEvent pointerEvent)
    {
        if (IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SetIsOnWithoutNotify(_isOn);
    }

    protected override void OnDestroyed() => _changed.Dispose();
}
