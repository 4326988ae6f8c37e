using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using R3;

namespace Orvo.IKController;

/// <summary>
/// The circle of an anchor's marker: invisible until play begins, then the exit colour, and from there the colour
/// of the last enter or exit its anchor's notifier reported.
/// </summary>
public sealed class ControlCircleUI : Component
{
    public Image? circle;

    public Color exitColor = new(1f, 1f, 1f, 0.85f);

    public Color enterColor = new(0.35f, 0.95f, 0.45f, 0.95f);

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    protected override void OnStart()
    {
        SetColor(new Color(0f, 0f, 0f, 0f));
        _gamePhase.ObservablePhase
            .Where(static p => p == global::GamePhase.Play)
            .Subscribe(this, static (_, self) => self.Exited())
            .AddTo(this);
    }

    public void Entered()
    {
        SetColor(enterColor);
        Engine.Sound.Play("enter");
    }

    public void Exited() => SetColor(exitColor);

    private void SetColor(Color color)
    {
        if (circle is not null)
        {
            circle.Color = color;
        }
    }
}
