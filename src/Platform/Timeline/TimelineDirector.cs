using Orvo.Platform.Scenes;

namespace Orvo.Platform.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on game (scaled) time. Playback advances and evaluates in this
/// component's update step; the first evaluation after a fresh <see cref="Play"/> happens at time 0 in the next
/// update step, and each later one after advancing by the frame time. <see cref="Pause"/> keeps the position and
/// <see cref="Play"/> resumes from it. At the end, <see cref="TimelineWrapMode.Hold"/> keeps playing at the last
/// instant; <see cref="TimelineWrapMode.None"/> evaluates the end, stops (time back to 0) and leaves the targets
/// as that evaluation left them, raising <see cref="Stopped"/>. Deactivating the director's object only
/// suspends advancing: reactivated, it carries on where it was (play on awake applies once, at creation).
/// </summary>
public sealed class TimelineDirector : Component, Content.IContentChecked
{
    public TimelineAsset? Asset;

    public bool PlayOnAwake = true;

    public List<TimelineBinding> Bindings = [];

    private readonly Dictionary<AnimatorParameterTrack, (SceneObject Object, IAnimatorParameters? Parameters)> _animators = [];
    private HashSet<TimelineTrack>? _warned;
    private double _time;
    private long _timeTicks;
    private long _lastClockTicks;
    private long _lastFrame = -1;
    private double _lastEvaluated = double.NegativeInfinity;
    private bool _evaluatePending;
    private TimelineAsset? _durationOf;
    private double _duration;

    public TimelinePlayState State { get; private set; } = TimelinePlayState.Stopped;

    /// <summary>Playback position in seconds. Setting it seeks without firing signals; the next update evaluates there.</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0, Duration);
            _timeTicks = ToTicks(_time);
            _lastEvaluated = _time;
            _evaluatePending = true;
        }
    }

    /// <summary>Length of the asset in seconds (worked out once per asset).</summary>
    public double Duration
    {
        get
        {
            if (!ReferenceEquals(_durationOf, Asset))
            {
                _durationOf = Asset;
                _duration = Asset?.GetDuration() ?? 0;
            }

            return _duration;
        }
    }

    /// <summary>Raised when playback stops: by <see cref="Stop"/> or by reaching the end with wrap mode None.</summary>
    public event Action<TimelineDirector>? Stopped;

    /// <summary>Starts from 0 when stopped, resumes when paused, does nothing while playing.</summary>
    public void Play()
    {
        if (State == TimelinePlayState.Playing)
        {
            return;
        }

        if (State == TimelinePlayState.Stopped)
        {
            _time = 0;
            _timeTicks = 0;
            _lastEvaluated = double.NegativeInfinity;
            _evaluatePending = true;
        }

        State = TimelinePlayState.Playing;
    }

    /// <summary>Stops advancing and keeps the position.</summary>
    public void Pause()
    {
        if (State == TimelinePlayState.Playing)
        {
            State = TimelinePlayState.Paused;
        }
    }

    /// <summary>Stops and rewinds to 0; targets keep their current state. Raises <see cref="Stopped"/> unless already stopped.</summary>
    public void Stop()
    {
        if (State == TimelinePlayState.Stopped)
        {
            return;
        }

        State = TimelinePlayState.Stopped;
        _time = 0;
        _timeTicks = 0;
        _evaluatePending = false;
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the tracks at the current time at once, without firing signals or triggers.</summary>
    public void Evaluate() => EvaluateAt(_time, fire: false);

    /// <summary>One line per track whose target cannot be found and per signal action that cannot be bound; empty when all resolve.</summary>
    void Content.IContentChecked.CheckContent(List<string> problems) => problems.AddRange(Validate());

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (Asset is null)
        {
            problems.Add("no timeline asset");
            return problems;
        }

        foreach (var track in Asset.AllTracks())
        {
            if (track is null)
            {
                problems.Add("a track is empty (null); expected a track object");
                continue;
            }

            var target = Resolve(track, warn: false);
            if (target is null && track is not SignalTrack)
            {
                problems.Add($"{track}: no target object");
            }
            else if (track is AnimatorParameterTrack && target is not null && ReflectedAnimatorParameters.Find(target) is null)
            {
                problems.Add($"{track}: '{target.Name}' has no animator");
            }
            else if (track is SignalTrack signals)
            {
                for (var i = 0; i < signals.Markers.Count; i++)
                {
                    if (signals.Markers[i].Action.Bind(signals.Markers[i].Action.Target ?? target) is { } problem)
                    {
                        problems.Add($"{track}: Markers[{i}]: {problem}");
                    }
                }
            }
        }

        return problems;
    }

    protected override void OnCreate()
    {
        if (PlayOnAwake && Asset is not null)
        {
            Play();
        }
    }

    protected override void OnUpdate()
    {
        if (Asset is null)
        {
            return;
        }

        if (State != TimelinePlayState.Playing)
        {
            FrameTicks();
            if (_evaluatePending && State == TimelinePlayState.Paused)
            {
                _evaluatePending = false;
                EvaluateAt(_time, fire: false);
            }

            return;
        }

        var duration = Duration;
        var delta = FrameTicks();
        if (_evaluatePending)
        {
            _evaluatePending = false;
        }
        else
        {
            _timeTicks = Math.Min(_timeTicks + delta, ToTicks(duration));
            _time = _timeTicks >= ToTicks(duration) ? duration : _timeTicks / (double)TimeSpan.TicksPerSecond;
        }

        EvaluateAt(_time, fire: true);
        if (_time >= duration && Asset.WrapMode == TimelineWrapMode.None && State == TimelinePlayState.Playing)
        {
            Stop();
        }
    }

    private static long ToTicks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    /// <summary>
    /// This frame's game time in whole ticks, so playback lands on exact times at a fixed frame rate; after
    /// frames without an update step (object inactive) only the current frame counts.
    /// </summary>
    private long FrameTicks()
    {
        var clock = Engine.Clock;
        var delta = _lastFrame == clock.FrameCount - 1 ? clock.TimeTicks - _lastClockTicks : ToTicks(clock.DeltaTime);
        _lastFrame = clock.FrameCount;
        _lastClockTicks = clock.TimeTicks;
        return delta;
    }

    private void EvaluateAt(double time, bool fire)
    {
        var asset = Asset;
        if (asset is null)
        {
            return;
        }

        var previous = _lastEvaluated;
        _lastEvaluated = time;
        var duration = Duration;
        foreach (var track in asset.ActivationTracks)
        {
            Resolve(track)?.SetActive(track.IsActiveAt(time, duration));
        }

        foreach (var track in asset.TransformTracks)
        {
            if (Resolve(track) is { } target)
            {
                track.Apply(target.Transform, time);
            }
        }

        foreach (var track in asset.AnimatorTracks)
        {
            EvaluateAnimator(track, previous, time, fire);
        }

        if (!fire)
        {
            return;
        }

        foreach (var track in asset.SignalTracks)
        {
            var target = track.Target ?? (track.Binding.Length > 0 ? Resolve(track) : null);
            foreach (var marker in track.Markers)
            {
                if (marker.Time > previous && marker.Time <= time)
                {
                    Fire(track, marker, target);
                }
            }
        }
    }

    private void EvaluateAnimator(AnimatorParameterTrack track, double previous, double time, bool fire)
    {
        if (Resolve(track) is not { } target)
        {
            return;
        }

        if (!_animators.TryGetValue(track, out var entry) || entry.Object != target)
        {
            entry = (target, ReflectedAnimatorParameters.Find(target));
            _animators[track] = entry;
            if (entry.Parameters is null)
            {
                Warn(track, $"'{target.Name}' has no animator");
            }
        }

        if (entry.Parameters is not { } animator)
        {
            return;
        }

        switch (track.Kind)
        {
            case AnimatorParameterKind.Float:
                animator.SetFloat(track.Parameter, track.Sample(time));
                break;
            case AnimatorParameterKind.Bool:
                animator.SetBool(track.Parameter, track.Sample(time) != 0f);
                break;
            case AnimatorParameterKind.Int:
                animator.SetInteger(track.Parameter, (int)MathF.Round(track.Sample(time)));
                break;
            default:
                if (fire)
                {
                    foreach (var key in track.Keys)
                    {
                        if (key.Time > previous && key.Time <= time)
                        {
                            animator.SetTrigger(track.Parameter);
                        }
                    }
                }

                break;
        }
    }

    private void Fire(SignalTrack track, SignalMarker marker, SceneObject? trackTarget)
    {
        var action = marker.Action;
        if (action.Bind(action.Target ?? trackTarget) is { } problem)
        {
            Engine.Log.Error($"timeline '{Asset?.Name}' on '{Owner.Name}': {track}: {problem}");
            return;
        }

        try
        {
            action.Invoke(action.Target ?? trackTarget);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"timeline '{Asset?.Name}' on '{Owner.Name}': signal {action}");
        }
    }

    private SceneObject? Resolve(TimelineTrack track, bool warn = true)
    {
        if (track.Target is { IsDestroyed: false } direct)
        {
            return direct;
        }

        // Content may leave a binding name or a binding entry empty (null): such a track simply has no target.
        if (track.Target is null && track.Binding is { Length: > 0 })
        {
            foreach (var binding in Bindings)
            {
                if (binding is not null && binding.Name == track.Binding)
                {
                    return binding.Object is { IsDestroyed: false } bound ? bound : null;
                }
            }
        }

        if (warn && track is not SignalTrack)
        {
            Warn(track, "no target object");
        }

        return null;
    }

    private void Warn(TimelineTrack track, string problem)
    {
        _warned ??= [];
        if (_warned.Add(track))
        {
            Engine.Log.Warning($"timeline '{Asset?.Name}' on '{Owner.Name}': {track}: {problem}");
        }
    }
}
