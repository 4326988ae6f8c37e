using System.Numerics;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using Orvo.Platform.Tweening;
using Orvo.Platform.UI;
using R3;

/// <summary>
/// Moves a result word when its phase begins: a clear's word springs up from small and then breathes gently; a
/// miss's word drops in from above and sways to a stop. Starts after <see cref="delay"/> seconds, when its screen
/// has faded in.
/// </summary>
public sealed class ResultWordMotion : Component
{
    public GamePhase phase = GamePhase.Clear;

    /// <summary>Pop (spring up, then breathe) or Drop (fall in, then sway).</summary>
    public ResultWordStyle style = ResultWordStyle.Pop;

    public float delay = 0.4f;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    private RectTransform? _rect;
    private Vector2 _rest;
    private float _since = -1f;

    /// <summary>Seconds since the motion began; negative before.</summary>
    public float Elapsed => _since - delay;

    protected override void OnStart()
    {
        _rect = GetComponent<RectTransform>();
        _rest = _rect?.AnchoredPosition ?? Vector2.Zero;
        _gamePhase.ObservablePhase
            .Where(this, static (p, self) => p == self.phase)
            .Subscribe(this, static (_, self) => self.Begin())
            .AddTo(this);
    }

    protected override void OnUpdate()
    {
        if (_since < 0f || _rect is null)
        {
            return;
        }

        _since += Engine.Clock.DeltaTime;
        var t = Elapsed;
        if (style == ResultWordStyle.Pop && t > 0.5f)
        {
            // A slow breath once it has landed.
            var breath = 1f + (0.045f * MathF.Sin((t - 0.5f) * 4.2f));
            Transform.LocalScale = new Vector3(breath, breath, 1f);
        }
        else if (style == ResultWordStyle.Drop && t > 0.45f)
        {
            // A sway that dies away over a second and a half.
            var fade = MathF.Max(0f, 1f - ((t - 0.45f) / 1.5f));
            _rect.AnchoredPosition = _rest + new Vector2(18f * fade * MathF.Sin((t - 0.45f) * 7f), 0f);
        }
    }

    private void Begin()
    {
        if (_rect is null)
        {
            return;
        }

        _since = 0f;
        Engine.Tweens.Kill(Transform);
        Engine.Tweens.Kill(_rect);
        if (style == ResultWordStyle.Pop)
        {
            Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
            Engine.Tweens.Scale(Transform, Vector3.One, 0.5f, delay).SetEase(Ease.OutBack);
        }
        else
        {
            _rect.AnchoredPosition = _rest + new Vector2(0f, 160f);
            Engine.Tweens.MoveAnchored(_rect, _rest, 0.45f, delay).SetEase(Ease.OutBack);
        }
    }
}
