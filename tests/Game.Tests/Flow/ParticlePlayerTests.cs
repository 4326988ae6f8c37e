/*
 * Checks that a ParticlePlayer emits its burst when its phase is current at start and again on
 * each return to it, by counting live particles.
 */
using Orvo.Game.Tests.Support;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Flow;

[Collection("Statics")]
public sealed class ParticlePlayerTests
{
    [Fact]
    public void PlaysAtStartWhenItsPhaseIsCurrentAndAgainEachTimeThePhaseReturns()
    {
        ParticleSystem? particles = null;
        using var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, scene =>
        {
            var obj = scene.CreateObject("confetti");
            particles = obj.AddComponent<ParticleSystem>();
            // Ten seconds outlasts the few steps taken, so earlier bursts stay alive and the
            // counts add up: 5, still 5 during Play, then 10.
            particles.Lifetime = 10f;
            particles.BurstCount = 5;
            var player = obj.AddComponent<ParticlePlayer>();
            // The phase is a private field, so it is set by reflection, before the player's start
            // reads it.
            typeof(ParticlePlayer).GetField("_phase", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(player, global::GamePhase.Title);
        })), ["Stage1"]).StartGame("Stage1");
        var phase = game.Engine.ProjectScope.Resolve<IGamePhase>();

        game.Step();
        Assert.Equal(5, particles!.AliveCount);

        phase.ChangePhase(global::GamePhase.Play);
        game.Step();
        Assert.Equal(5, particles.AliveCount);

        phase.ChangePhase(global::GamePhase.Title);
        game.Step();
        Assert.Equal(10, particles.AliveCount);
    }
}
