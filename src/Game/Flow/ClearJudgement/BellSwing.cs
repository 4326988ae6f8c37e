using System.Numerics;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>
/// Swings a bell about its hanger and rings it when the stage is cleared (the bell was rung): a sideways swing that dies
/// away and a chime, so the player sees and hears the touch land.
/// </summary>
public sealed class BellSwing : Component
{
    /// <summary>The object the bell hangs from; it turns about its own z axis.</summary>
    public Transform? pivot;

    /// <summary>First swing, in degrees.</summary>
    public float amplitude = 28f;

    /// <summary>Swings per second.</summary>
    public float frequency = 1.6f;

    /// <summary>Seconds for the swing to fall to about a third.</summary>
    public float damping = 1.2f;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    private double _rungAt = double.NaN;

    /// <summary>True once the bell has been rung in this scene.</summary>
    public bool IsSwinging => !double.IsNaN(_rungAt);

    /// <summary>The bell's current angle from rest, in degrees.</summary>
    public float Angle { get; private set; }

    protected override void OnCreate()
    {
        _gamePhase.ObservablePhase
            .Where(static phase => phase == global::GamePhase.Clear)
            .Take(1)
            .Subscribe(this, static (_, self) => self.Ring())
            .AddTo(this);
    }

    protected override void OnUpdate()
    {
        if (!IsSwinging || pivot is null)
        {
            return;
        }

        var t = (float)(Engine.Clock.Time - _rungAt);
        Angle = amplitude * MathF.Exp(-t / damping) * MathF.Sin(MathF.Tau * frequency * t);
        pivot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * (MathF.PI / 180f));
    }

    private void Ring()
    {
        _rungAt = Engine.Clock.Time;
        Engine.Sound.Play("bell");
        Engine.Log.Info($"Bell {Name} rings");
    }
}
