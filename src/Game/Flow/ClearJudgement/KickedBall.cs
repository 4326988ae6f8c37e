using System.Numerics;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>
/// A ball that flies off when the stage is cleared (the kick landed): it leaves with <see cref="velocity"/> and
/// falls under <see cref="gravity"/>, spinning, until it is out of sight.
/// </summary>
public sealed class KickedBall : Component
{
    /// <summary>Launch velocity in world units per second.</summary>
    public Vector3 velocity = new(-1.6f, 4.2f, 0f);

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float gravity = 9.81f;

    /// <summary>Spin in degrees per second about the view axis.</summary>
    public float spin = 540f;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    private double _kickedAt = double.NaN;
    private Vector3 _start;

    public bool IsFlying => !double.IsNaN(_kickedAt);

    protected override void OnCreate()
    {
        _gamePhase.ObservablePhase
            .Where(static phase => phase == global::GamePhase.Clear)
            .Take(1)
            .Subscribe(this, static (_, self) => self.Kick())
            .AddTo(this);
    }

    protected override void OnUpdate()
    {
        if (!IsFlying)
        {
            return;
        }

        var t = (float)(Engine.Clock.Time - _kickedAt);
        Transform.Position = _start + (velocity * t) - new Vector3(0f, 0.5f * gravity * t * t, 0f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * t * (MathF.PI / 180f));
    }

    private void Kick()
    {
        _kickedAt = Engine.Clock.Time;
        _start = Transform.Position;
    }
}
