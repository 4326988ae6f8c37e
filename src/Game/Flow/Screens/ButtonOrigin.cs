using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

/// <summary>Base of the game's buttons: each enabling adds the subclass's click action to the button on the same object.</summary>
public abstract class ButtonOrigin : Component
{
    public virtual void OnClick()
    {
    }

    protected override void OnEnabled()
    {
        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a Button on the same object");
        button.AddListener(OnClick);
    }
}
