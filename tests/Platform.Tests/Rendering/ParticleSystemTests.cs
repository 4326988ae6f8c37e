/*
 * Checks particle bursts: where they start, how they move, fade and die, and that a seed repeats
 * them. BurstScene puts one system at (1, 2, 3) and lets the test configure it while the scene is
 * built; the caller disposes the returned harness. Tests then emit by hand or through PlayOnStart,
 * step frames of 1/60 s and read the live particles.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// The offset from the origin shows up any particle that ignores the object's position.
    /// </summary>
    private static (HeadlessHarness Game, ParticleSystem Burst) BurstScene(Action<ParticleSystem> configure)
    {
        ParticleSystem? burst = null;
        var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var obj = scene.CreateObject("burst");
            obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            burst = obj.AddComponent<ParticleSystem>();
            configure(burst);
        })).Start("S");
        return (game, burst!);
    }

    [Fact]
    public void BurstStartsAtTheObjectFliesOutAndDiesAfterItsLifetime()
    {
        var (game, burst) = BurstScene(p =>
        {
            // Jitter, gravity and drag are switched off so that distance and age can be worked out
            // exactly.
            p.BurstCount = 40;
            p.Lifetime = 0.5f;
            p.LifetimeJitter = 0f;
            p.Gravity = Vector3.Zero;
            p.Drag = 0f;
            p.SpeedJitter = 0f;
            p.Speed = 2f;
        });
        using (game)
        {
            burst.Play();
            Assert.Equal(40, burst.AliveCount);
            Assert.All(burst.Particles.ToArray(), p => Assert.Equal(new Vector3(1f, 2f, 3f), p.Position));

            game.Step(15);
            Assert.Equal(40, burst.AliveCount);
            foreach (var p in burst.Particles)
            {
                // 15 frames of 1/60 s at 2 units per second, in every direction.
                Assert.Equal(0.5f, Vector3.Distance(p.Position, new Vector3(1f, 2f, 3f)), 0.01f);
                // 15 frames are 0.25 s, half of the 0.5 s lifetime.
                Assert.Equal(0.5f, p.Progress, 0.01f);
            }

            // 31 frames in all make about 0.517 s. The one frame beyond 30 keeps rounding at
            // exactly 0.5 s from deciding the result.
            game.Step(16);
            Assert.Equal(0, burst.AliveCount);
            Assert.False(burst.IsAlive);
        }
    }

    [Fact]
    public void ColourAndSizeMoveFromStartToEndOverALife()
    {
        var (game, burst) = BurstScene(p =>
        {
            p.BurstCount = 3;
            p.Lifetime = 1f;
            p.LifetimeJitter = 0f;
            p.StartColor = new Color(1f, 0f, 0f, 1f);
            p.EndColor = new Color(0f, 0f, 1f, 0f);
            p.StartSize = 0.2f;
            p.EndSize = 0f;
        });
        using (game)
        {
            burst.Play();
            // 30 frames are half of the 1 s life, so red falls from 1 to 0.5, blue rises to 0.5,
            // alpha drops to 0.5 and size goes from 0.2 to 0.1.
            game.Step(30);
            foreach (var p in burst.Particles)
            {
                Assert.Equal(0.5f, p.Color.R, 0.02f);
                Assert.Equal(0.5f, p.Color.B, 0.02f);
                Assert.Equal(0.5f, p.Color.A, 0.02f);
                Assert.Equal(0.1f, p.Size, 0.005f);
            }
        }
    }

    [Fact]
    public void GravityPullsAndTheConeKeepsDirectionsAroundUp()
    {
        var (game, burst) = BurstScene(p =>
        {
            p.BurstCount = 200;
            p.SpreadAngle = 20f;
            p.Lifetime = 5f;
            p.Drag = 0f;
            p.Gravity = new Vector3(0f, -10f, 0f);
        });
        using (game)
        {
            burst.Play();
            // One frame must pass first: at birth the offset from the object is zero and has no
            // direction to normalize.
            game.Step();
            var cos20 = MathF.Cos(20f * MathF.PI / 180f);
            // For a unit vector, Y is the cosine of its angle from up, so staying within 20
            // degrees means Y of at least 0.94. The 0.02 allows for the bend that one frame of
            // gravity adds.
            Assert.All(burst.Particles.ToArray(), p => Assert.True(Vector3.Normalize(p.Position - new Vector3(1f, 2f, 3f)).Y >= cos20 - 0.02f));
            // Two more seconds at 10 units per second squared take about 20 from the upward speed.
            game.Step(120);
            Assert.All(burst.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f, "gravity should have turned every particle down"));
        }
    }

    [Fact]
    public void BurstsStopAtTheCapAndTheSameSeedRepeatsExactly()
    {
        var (game, burst) = BurstScene(p =>
        {
            p.BurstCount = 30;
            p.MaxParticles = 50;
            p.Seed = 7;
        });
        using (game)
        {
            burst.Play();
            // The second burst adds to the first, and 30 + 30 is cut off at the cap of 50.
            burst.Play();
            Assert.Equal(50, burst.AliveCount);

            burst.Clear();
            // Assigning Seed restarts the random sequence even when the value is already 7; the
            // two bursts above have moved it on.
            burst.Seed = 7;
            burst.Emit(5);
            // ToArray takes a snapshot that outlives the Clear below.
            var first = burst.Particles.ToArray();
            // Running a frame between the two emissions shows that the result depends on the seed
            // and not on the time of emission.
            game.Step();
            burst.Clear();
            burst.Seed = 7;
            burst.Emit(5);
            Assert.Equal(first, burst.Particles.ToArray());
            // Guards against a trivial match: five identical particles would also repeat exactly.
            Assert.Equal(5, first.Select(p => p.Velocity).Distinct().Count());
        }
    }

    [Fact]
    public void PlayOnStartEmitsOnTheFirstFrame()
    {
        var (game, burst) = BurstScene(p => p.PlayOnStart = true);
        using (game)
        {
            // Loading the scene does not emit; the burst waits for the component's start in the
            // first frame. The 24 below is the default BurstCount, which this test leaves unset.
            Assert.Equal(0, burst.AliveCount);
            game.Step();
            Assert.Equal(24, burst.AliveCount);
        }
    }
}
