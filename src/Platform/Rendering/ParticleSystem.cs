using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Rendering;

/// <summary>
/// Bursts of small glowing particles (confetti on a clear, sparks on a touch). <see cref="Play()"/> emits a burst at
/// the object's world position; the engine moves the particles each frame in world space (speed, drag, gravity),
/// fades them from <see cref="StartColor"/> to <see cref="EndColor"/> and removes them at the end of their life.
/// The window backend only draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = [];
    private int _count;
    private Random _random = new(1);
    private int _seed = 1;

    /// <summary>Particles emitted by <see cref="Play()"/>.</summary>
    public int BurstCount { get; set; } = 24;

    /// <summary>Most particles alive at once; a burst beyond it emits only what fits.</summary>
    public int MaxParticles { get; set; } = 512;

    /// <summary>Launch speed in world units per second.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Random share taken off the speed per particle, 0 to 1.</summary>
    public float SpeedJitter { get; set; } = 0.4f;

    /// <summary>Life of a particle in seconds.</summary>
    public float Lifetime { get; set; } = 0.9f;

    /// <summary>Random share taken off the lifetime per particle, 0 to 1.</summary>
    public float LifetimeJitter { get; set; } = 0.3f;

    /// <summary>Half angle in degrees of the cone around the object's up axis that particles fly into; 180 is every way.</summary>
    public float SpreadAngle { get; set; } = 180f;

    public Color StartColor { get; set; } = new(1f, 0.85f, 0.3f);

    public Color EndColor { get; set; } = new(1f, 0.45f, 0.3f, 0f);

    /// <summary>Diameter at birth, world units.</summary>
    public float StartSize { get; set; } = 0.12f;

    /// <summary>Diameter at death, world units.</summary>
    public float EndSize { get; set; } = 0.02f;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -6f, 0f);

    /// <summary>Share of velocity lost per second (air drag), 0 or more.</summary>
    public float Drag { get; set; } = 1.2f;

    /// <summary>
    /// Colours a particle is born with, one picked at random each (confetti); empty uses <see cref="StartColor"/>.
    /// With a palette a particle keeps its colour and only its alpha goes from <see cref="StartColor"/>'s to
    /// <see cref="EndColor"/>'s.
    /// </summary>
    public List<Color> Palette { get; set; } = [];

    /// <summary>The picture each particle is drawn with.</summary>
    public SpriteShape Sprite { get; set; } = SpriteShape.Circle;

    /// <summary>Emits a burst on the component's first frame.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Seed of the particle randomness; setting it restarts the sequence, so runs repeat exactly.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    /// <summary>The live particles, oldest first until some die.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int AliveCount => _count;

    /// <summary>True while any particle is alive.</summary>
    public bool IsAlive => _count > 0;

    /// <summary>Emits <see cref="BurstCount"/> particles at the object's world position.</summary>
    public void Play() => Emit(BurstCount);

    /// <summary>Emits <paramref name="count"/> particles at the object's world position.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var room = Math.Max(0, MaxParticles - _count);
        count = Math.Min(count, room);
        if (_particles.Length < _count + count)
        {
            Array.Resize(ref _particles, Math.Max(_count + count, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2))));
        }

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count; i++)
        {
            var direction = Vector3.Transform(RandomDirection(), rotation);
            var speed = Speed * (1f - Math.Clamp(SpeedJitter, 0f, 1f) * _random.NextSingle());
            var life = Lifetime * (1f - Math.Clamp(LifetimeJitter, 0f, 1f) * _random.NextSingle());
            var color = Palette.Count > 0 ? Palette[_random.Next(Palette.Count)].WithAlpha(StartColor.A) : StartColor;
            _particles[_count++] = new Particle(origin, direction * speed, 0f, life, color, StartSize);
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    protected override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void OnUpdate() => Simulate(Engine.Clock.DeltaTime);

    private void Simulate(float dt)
    {
        if (dt <= 0f || _count == 0)
        {
            return;
        }

        var damping = MathF.Max(0f, 1f - Drag * dt);
        var i = 0;
        while (i < _count)
        {
            var p = _particles[i];
            var age = p.Age + dt;
            if (age >= p.Lifetime)
            {
                // Swap-remove keeps the live particles packed without shifting.
                _particles[i] = _particles[--_count];
                continue;
            }

            var velocity = (p.Velocity + Gravity * dt) * damping;
            var t = age / p.Lifetime;
            _particles[i] = new Particle(
                p.Position + velocity * dt,
                velocity,
                age,
                p.Lifetime,
                Palette.Count > 0 ? p.Color.WithAlpha(StartColor.A + ((EndColor.A - StartColor.A) * t)) : Color.Lerp(StartColor, EndColor, t),
                StartSize + (EndSize - StartSize) * t);
            i++;
        }
    }

    // A uniform direction inside the cone of SpreadAngle around +y.
    private Vector3 RandomDirection()
    {
        var spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f;
        var minCos = MathF.Cos(spread);
        var cos = 1f - _random.NextSingle() * (1f - minCos);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var angle = _random.NextSingle() * 2f * MathF.PI;
        return new Vector3(sin * MathF.Cos(angle), cos, sin * MathF.Sin(angle));
    }
}
