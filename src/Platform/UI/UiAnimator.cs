using System.Numerics;
using Orvo.Platform.Events;
using Orvo.Platform.Scenes;
using Orvo.Platform.Tweening;

namespace Orvo.Platform.UI;

/// <summary>
/// Plays a "Show" and a "Hide" clip on an element: each fades the canvas group's alpha (the one on this object
/// unless <see cref="Group"/> is set) and scales the transform, from wherever they are to the clip's end values,
/// over its duration on game time. <see cref="SetTrigger"/> starts a clip, cutting off the one playing. On a
/// clip's last frame the end values are applied and its frame events (configured actions) run, once.
/// With <see cref="StartHidden"/> the element starts at the hide clip's end values.
/// </summary>
public sealed class UiAnimator : Component
{
    public const string ShowTrigger = "Show";

    public const string HideTrigger = "Hide";

    public CanvasGroup? Group;

    public float ShowDuration = 0.25f;

    public float HideDuration = 0.2f;

    /// <summary>Scale the show clip ends at.</summary>
    public float ShownScale = 1f;

    /// <summary>Scale the hide clip ends at.</summary>
    public float HiddenScale = 0.8f;

    public Ease ShowEase = Ease.OutBack;

    public Ease HideEase = Ease.InQuad;

    public bool StartHidden = true;

    /// <summary>Run on the last frame of the show clip.</summary>
    public ConfiguredActionList ShowFrameEvents = new();

    /// <summary>Run on the last frame of the hide clip.</summary>
    public ConfiguredActionList HideFrameEvents = new();

    private float _time;
    private float _fromAlpha;
    private float _fromScale;

    /// <summary>"Show", "Hide", or null when no clip plays.</summary>
    public string? CurrentClip { get; private set; }

    public bool IsPlaying => CurrentClip is not null;

    /// <summary>Raised after a clip's frame events, with the clip's name.</summary>
    public event Action<string>? ClipFinished;

    /// <summary>Starts the clip named by <paramref name="trigger"/> ("Show" or "Hide"); any other name is logged as a warning.</summary>
    public void SetTrigger(string trigger)
    {
        if (trigger is not (ShowTrigger or HideTrigger))
        {
            Engine.Log.Warning($"UiAnimator on '{Owner.Name}' has no trigger '{trigger}' (expected Show or Hide)");
            return;
        }

        CurrentClip = trigger;
        _time = 0f;
        _fromAlpha = ResolveGroup()?.Alpha ?? 1f;
        _fromScale = Transform.LocalScale.X;
    }

    protected override void OnCreate()
    {
        if (StartHidden && CurrentClip is null)
        {
            Apply(0f, HiddenScale);
        }
    }

    protected override void OnUpdate()
    {
        if (CurrentClip is not { } clip)
        {
            return;
        }

        var show = clip == ShowTrigger;
        var duration = show ? ShowDuration : HideDuration;
        _time += Engine.Clock.DeltaTime;
        var t = duration <= 0f ? 1f : Math.Min(1f, _time / duration);
        var eased = (show ? ShowEase : HideEase).Evaluate(t);
        var toAlpha = show ? 1f : 0f;
        var toScale = show ? ShownScale : HiddenScale;
        Apply(_fromAlpha + (toAlpha - _fromAlpha) * eased, _fromScale + (toScale - _fromScale) * eased);
        if (t < 1f)
        {
            return;
        }

        CurrentClip = null;
        (show ? ShowFrameEvents : HideFrameEvents).Invoke(this);
        ClipFinished?.Invoke(clip);
    }

    private CanvasGroup? ResolveGroup() => Group ?? GetComponent<CanvasGroup>();

    private void Apply(float alpha, float scale)
    {
        if (ResolveGroup() is { } group)
        {
            group.Alpha = alpha;
        }

        Transform.LocalScale = new Vector3(scale, scale, Transform.LocalScale.Z);
    }
}
