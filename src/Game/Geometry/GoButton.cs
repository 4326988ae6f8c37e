using Orvo.Platform.Injection;
using Orvo.Platform.UI;

/// <summary>
/// A drawing stage's GO button: lets the ball go without waiting for a finished stroke. It shows and takes touches
/// only during play while the gate is still shut, so it never covers the clear or the title.
/// </summary>
public sealed class GoButton : ButtonOrigin
{
    /// <summary>The gate this button opens.</summary>
    public StrokeGate? gate;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    private CanvasGroup? _group;

    /// <summary>True while the button is shown and can be pressed.</summary>
    public bool IsShown => gate is { IsOpen: false } && _gamePhase.Phase == global::GamePhase.Play;

    public override void OnClick()
    {
        base.OnClick();
        if (IsShown)
        {
            gate!.Open();
            Engine.Log.Info($"GO pressed on '{Name}'");
        }
    }

    protected override void OnStart()
    {
        _group = GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"GoButton on '{Name}' needs a CanvasGroup on the same object to show and hide it");
        Show();
    }

    protected override void OnUpdate() => Show();

    private void Show()
    {
        var shown = IsShown;
        _group!.Alpha = shown ? 1f : 0f;
        _group.BlocksRaycasts = shown;
        _group.Interactable = shown;
    }
}
