using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>
/// The visible "next" moment of a result screen: from <see cref="appearAt"/> seconds after its phase began, its
/// object shows and the bar <see cref="fill"/> grows from empty to full by <see cref="reloadAt"/>, the moment the
/// stage reloads (3.5 s after a clear or a miss), so the player sees the next stage coming.
/// </summary>
public sealed class NextCountdown : Component
{
    public GamePhase phase = GamePhase.Clear;

    public Orvo.Platform.UI.RectTransform? fill;

    public SceneObject? shown;

    public float appearAt = 1.2f;

    public float reloadAt = 3.5f;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    private float _since = -1f;

    /// <summary>How full the bar is, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override void OnStart()
    {
        Set(0f, false);
        _gamePhase.ObservablePhase
            .Subscribe(this, static (p, self) =>
            {
                self._since = p == self.phase ? 0f : -1f;
                self.Set(0f, false);
            })
            .AddTo(this);
    }

    protected override void OnUpdate()
    {
        if (_since < 0f)
        {
            return;
        }

        _since += Engine.Clock.DeltaTime;
        if (_since >= appearAt)
        {
            Set(Math.Clamp((_since - appearAt) / MathF.Max(reloadAt - appearAt, 1e-3f), 0f, 1f), true);
        }
    }

    private void Set(float progress, bool visible)
    {
        Progress = progress;
        if (fill is not null)
        {
            fill.AnchorMax = new System.Numerics.Vector2(progress, fill.AnchorMax.Y);
        }

        if (shown is not null && shown.ActiveSelf != visible)
        {
            shown.SetActive(visible);
        }
    }
}
