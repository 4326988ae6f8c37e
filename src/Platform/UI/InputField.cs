using Orvo.Platform.Events;
using Orvo.Platform.Input;
using R3;

namespace Orvo.Platform.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the keyboard's characters (filtered by
/// <see cref="ContentType"/>, cut at <see cref="CharacterLimit"/>), Backspace deletes the last one. Enter, a press
/// anywhere else, or the field going inactive ends the edit: focus is dropped, the configured
/// <see cref="OnEndEditActions"/> run, then the <see cref="OnEndEdit"/> stream gets the text.
/// <see cref="TextComponent"/> shows the text, <see cref="PlaceholderComponent"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    /// <summary>Most characters typing may produce; 0 for no limit.</summary>
    public int CharacterLimit;

    public InputFieldContentType ContentType;

    public Label? TextComponent;

    public Label? PlaceholderComponent;

    public ConfiguredActionList OnEndEditActions = new();

    private readonly Subject<string> _endEdit = new();
    private readonly Subject<string> _valueChanged = new();
    private string _text = "";

    /// <summary>The field's text; setting it cuts it at the character limit and raises no events.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            _text = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
            Refresh();
        }
    }

    public bool IsFocused => Engine.Ui.EventSystem.FocusedInput == this;

    public Observable<string> OnEndEdit => _endEdit;

    /// <summary>Each change of the text by typing.</summary>
    public Observable<string> OnValueChanged => _valueChanged;

    /// <summary>Takes keyboard focus, ending the edit of any other field.</summary>
    public void Focus() => Engine.Ui.EventSystem.SetFocus(this);

    /// <summary>Ends the edit if this field has focus.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        Engine.Ui.EventSystem.ClearFocus();
        OnEndEditActions.Invoke(this);
        _endEdit.OnNext(_text);
    }

    void IPointerClickHandler.OnPointerClick(UiPointerEvent pointerEvent)
    {
        if (IsInteractable())
        {
            Focus();
        }
    }

    internal void Receive(ReadOnlySpan<char> typed)
    {
        var text = _text;
        foreach (var c in typed)
        {
            if (c == TextInputKeys.Enter)
            {
                Commit(text);
                EndEdit();
                return;
            }

            if (c == TextInputKeys.Backspace)
            {
                if (text.Length > 0)
                {
                    text = text[..^1];
                }
            }
            else if (Accepts(text, c))
            {
                text += c;
            }
        }

        Commit(text);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    protected override void OnDisabled() => EndEdit();

    protected override void OnDestroyed()
    {
        _endEdit.Dispose();
        _valueChanged.Dispose();
    }

    private void Commit(string text)
    {
        if (text == _text)
        {
            return;
        }

        _text = text;
        Refresh();
        _valueChanged.OnNext(text);
    }

    private bool Accepts(string text, char c)
    {
        if (char.IsControl(c) || (CharacterLimit > 0 && text.Length >= CharacterLimit))
        {
            return false;
        }

        return ContentType switch
        {
            InputFieldContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0),
            _ => true,
        };
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.Text = _text;
            TextComponent.RichText = false;
        }

        if (PlaceholderComponent is not null)
        {
            PlaceholderComponent.Enabled = _text.Length == 0;
        }
    }
}
