using InGame.DebugMode;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using R3;

/// <summary>Shows its screen in the target phase (fading in after a delay) and hides it in every other phase.</summary>
public sealed class UiSwitcher : Component
{
    private const float FadeSeconds = 0.2f;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Orvo.Platform.Content.Configured]
    private readonly GamePhase _targetPhase = default;

    [Orvo.Platform.Content.Configured]
    private readonly float _delayTime = default;

    private CanvasGroup _canvasGroup = null!;
    private Image? _image;

    protected override void OnCreate()
    {
        _canvasGroup = GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"UiSwitcher on '{Name}' needs a CanvasGroup on the same object");
        _image = GetComponent<Image>();
        _gamePhase.ObservablePhase
            .Subscribe(this, static (phase, self) =>
            {
                if (phase == self._targetPhase)
                {
                    self.Show();
                }
                else
                {
                    self.Hide();
                }
            })
            .AddTo(this);
    }

    protected override void OnStart()
    {
        if (DebugData.HideUI)
        {
            Hide();
        }
    }

    private void Hide()
    {
        Engine.Tweens.Kill(_canvasGroup, complete: false);
        Engine.Tweens.FadeAlpha(_canvasGroup, 0f, FadeSeconds);

        // A hidden screen takes no touches from the moment it starts fading out: neither its surface nor the
        // buttons on it, which would otherwise stay clickable while invisible.
        _canvasGroup.BlocksRaycasts = false;
        if (_image is not null)
        {
            _image.RaycastTarget = false;
        }
    }

    private void Show()
    {
        if (DebugData.HideUI)
        {
            return;
        }

        Engine.Tweens.Kill(_canvasGroup, complete: false);
        Engine.Tweens.FadeAlpha(_canvasGroup, 1f, FadeSeconds, _delayTime, () =>
        {
            _canvasGroup.BlocksRaycasts = true;
            if (_image is not null)
            {
                _image.RaycastTarget = true;
            }
        });
    }
}
