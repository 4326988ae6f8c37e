using System.Numerics;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using R3;

/// <summary>
/// The stage camera: sways on request, chases a target with the offset it had when the chase began (in all axes
/// or along z only), and widens its view by 2 degrees on screens at least twice as tall as wide.
/// </summary>
public sealed class CameraBehaviour : AffectedGameState
{
    private const float SwayDuration = 0.3f;
    private const float SwayStrength = 1f;
    private const int SwayVibrato = 15;
    private const float SwayRandomness = 180f;
    private const float TallScreenExtraFieldOfView = 2f;

    private Camera? _camera;

    [Inject]
    private readonly ICamera _cameraDomain = null!;

    private Transform? _chaseTarget;
    private ChaseMode _chaseMode = ChaseMode.Default;
    private Vector3 _offset = Vector3.Zero;

    /// <summary>The transform being chased, or null while free.</summary>
    public Transform? ChaseTarget => _chaseTarget;

    public ChaseMode CurrentChaseMode => _chaseMode;

    protected override void AwakeAction()
    {
        _cameraDomain.ObservableSway.Subscribe(this, static (_, self) => self.Sway()).AddTo(this);
        _cameraDomain.ObservableChase.Subscribe(this, static (target, self) => self.ChaseStart(target)).AddTo(this);
        _cameraDomain.ObservableChaseStop.Subscribe(this, static (_, self) => self._chaseTarget = null).AddTo(this);
        _cameraDomain.ObservableChaseMode.Subscribe(this, static (mode, self) => self._chaseMode = mode).AddTo(this);
    }

    protected override void StartAction()
    {
        _camera = GetComponent<Camera>()
            ?? throw new InvalidOperationException($"CameraBehaviour on '{Name}' needs a Camera on the same object");
        _camera.DepthTextureMode = DepthTextureMode.Depth;
        if (global::Utility.IsVerticallyScreen(Engine.Screen.Width, Engine.Screen.Height))
        {
            _camera.FieldOfView += TallScreenExtraFieldOfView;
        }
    }

    protected override void StateIsPlaying()
    {
    }

    // After the updates and animation, so the camera sees where the target ended up this frame.
    protected override void OnLateUpdate()
    {
        if (_chaseTarget is null)
        {
            return;
        }

        if (_chaseTarget.Owner.IsDestroyed)
        {
            _chaseTarget = null;
            return;
        }

        var before = Transform.Position;
        var next = _chaseTarget.Position - _offset;
        Transform.Position = _chaseMode == ChaseMode.OnlyZ ? new Vector3(before.X, before.Y, next.Z) : next;
    }

    private void Sway()
    {
        // Each sway gets its own pattern; shakes started on top of each other add up and each undoes its own part.
        var seed = unchecked((int)Engine.Clock.FrameCount);
        Engine.Tweens.ShakeRotation(Transform, SwayDuration, new Vector3(SwayStrength), SwayVibrato, SwayRandomness, fadeOut: true, seed);
    }

    private void ChaseStart(SceneObject target)
    {
        _chaseTarget = target.Transform;
        _offset = _chaseTarget.Position - Transform.Position;
    }
}
