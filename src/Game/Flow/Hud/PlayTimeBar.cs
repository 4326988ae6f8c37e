using System.Numerics;
using Orvo.Platform.Injection;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Timer;

/// <summary>
/// The play time left, as a bar that drains from full to empty over the stage's play time and turns to the warning
/// colour for the last seconds, so a miss never comes without warning. It stops where a clear or a miss left it.
/// </summary>
public sealed class PlayTimeBar : Component
{
    /// <summary>The bar's fill; its right edge follows the time left.</summary>
    public RectTransform? fill;

    /// <summary>The fill's image, recoloured in the last seconds.</summary>
    public Image? fillImage;

    public Color normalColor = new(0.45f, 0.85f, 0.55f);

    public Color warningColor = new(0.95f, 0.3f, 0.25f);

    /// <summary>How many seconds before time-up the bar turns to <see cref="warningColor"/>.</summary>
    public float warningSeconds = 3f;

    [Inject]
    private readonly IPlayingTimer _playingTimer = null!;

    /// <summary>The share of the play time left, 0 to 1.</summary>
    public float Fraction => _playingTimer.TimeLimit > 0f ? Math.Clamp(_playingTimer.RemainingTime / _playingTimer.TimeLimit, 0f, 1f) : 0f;

    /// <summary>True in the last <see cref="warningSeconds"/> of play.</summary>
    public bool IsWarning => _playingTimer.RemainingTime <= warningSeconds;

    protected override void OnStart() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        if (fill is not null)
        {
            fill.AnchorMax = new Vector2(Fraction, fill.AnchorMax.Y);
        }

        if (fillImage is not null)
        {
            fillImage.Color = IsWarning ? warningColor : normalColor;
        }
    }
}
