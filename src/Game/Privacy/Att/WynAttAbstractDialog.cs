using Orvo.Platform.Scenes;

namespace Wyn.Att;

/// <summary>Base of every explanation dialog shown before the system tracking prompt.</summary>
public abstract class WynAttAbstractDialog : Component
{
    public event EventHandler<WynAttDialogEventArgs>? OnSelected;

    public abstract void Setup(string text);

    public abstract void Show();

    public void OnAgree() => OnSelected?.Invoke(this, new WynAttDialogEventArgs { IsConsent = true });

    public void OnDisagree() => OnSelected?.Invoke(this, new WynAttDialogEventArgs { IsConsent = false });
}
