using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>
/// Gives the label on the same object its text in the system language, at creation (before anything reads the
/// label's text as a template): <see cref="Japanese"/> on a Japanese system, <see cref="English"/> elsewhere. An
/// empty text for the language leaves the label's own text.
/// </summary>
public sealed class LocalizedText : Component
{
    public string English = "";

    public string Japanese = "";

    protected override void OnCreate()
    {
        if (GetComponent<Label>() is not { } label)
        {
            return;
        }

        var text = Engine.App.IsJapanese ? Japanese : English;
        if (!string.IsNullOrEmpty(text))
        {
            label.Text = text;
        }
    }
}
