/*
 * Runs the composed game from its Boot scene into Stage1 and checks what the screen shows when
 * play ends in a clear or a miss. Each test gets a running stage from BootToStageOne, switches the
 * phase through the project scope, then steps frames and reads particles, label transforms and the
 * next-stage bar. Timings are counted in steps from the phase change, at sixty to the second, so
 * adding a step early in a test shifts each later check.
 */
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.UI;

namespace Orvo.Game.Tests.Flow;

/// <summary>
/// Sharing a collection keeps these tests from running in parallel with others in it, which matters
/// because the harness binds static state that BootToStageOne also resets.
/// </summary>
[Collection("Statics")]
public sealed class CelebrationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-celebration").FullName;

    /// <summary>
    /// Each test disposes its game before this runs, so the folder holding prefs.json is deleted
    /// after the harness is done.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AClearFiresConfettiAndStarsPopsTheWordAndShowsTheNextStageComing()
    {
        using var game = BootToStageOne();
        var confetti = game.ActiveScene.FindComponents<ParticleSystem>().Where(p => p.Owner.Name.StartsWith("Confetti", StringComparison.Ordinal)).ToList();
        var stars = game.ActiveScene.FindObject("CheerStars")!.GetComponent<ParticleSystem>()!;
        var word = game.ActiveScene.FindObject("ClearLabel")!.Transform;
        var next = game.ActiveScene.FindObject("ClearNext")!;
        Assert.Equal(2, confetti.Count);
        Assert.All(confetti, c => Assert.False(c.IsAlive));

        Phase(game, global::GamePhase.Clear);
        game.Step();
        Assert.All(confetti, c => Assert.Equal(90, c.AliveCount));
        Assert.True(stars.IsAlive);
        // Alpha is forced to 1 before comparing, so particles that differ only in fade count as
        // one colour.
        Assert.True(confetti.SelectMany(c => c.Particles.ToArray()).Select(p => p.Color with { A = 1f }).Distinct().Count() >= 4, "the confetti is all one colour");

        // Half a second in the word is springing up; by a second it has landed and breathes about its size.
        game.Step(29);
        var early = word.LocalScale.X;
        Assert.InRange(early, 0.25f, 1.2f);
        Assert.False(next.ActiveSelf);
        game.Step(30);
        Assert.InRange(word.LocalScale.X, 0.94f, 1.06f);

        // The "next" bar appears and is full when the stage reloads.
        var countdown = game.ActiveScene.FindObject("ClearScreen")!.GetComponent<NextCountdown>()!;
        // This reaches step 90 after the clear, and the next 60 reach step 150; progress must lie
        // in the lower half first and the upper half later, which shows the bar filling gradually.
        game.Step(30);
        Assert.True(next.ActiveSelf);
        Assert.InRange(countdown.Progress, 0.01f, 0.5f);
        game.Step(60);
        Assert.InRange(countdown.Progress, 0.5f, 0.99f);
    }

    [Fact]
    public void AMissDropsItsWordInAndSwaysItToRestWithoutConfetti()
    {
        using var game = BootToStageOne();
        var word = game.ActiveScene.FindObject("MissLabel")!.GetComponent<RectTransform>()!;
        var rest = word.AnchoredPosition;
        Phase(game, global::GamePhase.Miss);
        game.Step(2);
        Assert.True(word.AnchoredPosition.Y > rest.Y + 100f, "the word did not start above its place");
        var xs = new List<float>();
        // Offsets are sampled over 100 steps because a single frame could catch the sway near its
        // centre; both sides must pass 5 units.
        for (var i = 0; i < 100; i++)
        {
            game.Step();
            xs.Add(word.AnchoredPosition.X - rest.X);
        }

        Assert.Equal(rest.Y, word.AnchoredPosition.Y, 2);
        Assert.True(xs.Max() > 5f && xs.Min() < -5f, "the word does not sway");
        game.Step(60);
        // The comparison is exact, so the sway has to end on the resting position itself and not
        // merely come close.
        Assert.Equal(rest, word.AnchoredPosition);
        Assert.All(game.ActiveScene.FindComponents<ParticleSystem>().Where(p => p.Owner.Name.StartsWith("Confetti", StringComparison.Ordinal)), c => Assert.False(c.IsAlive));
        Assert.True(game.ActiveScene.FindObject("MissNext")!.ActiveSelf);
    }

    private static void Phase(HeadlessHarness game, global::GamePhase phase) => game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(phase);

    private HeadlessHarness BootToStageOne()
    {
        InGame.DebugMode.DebugData.Reset();
        KestLib.GameCommon.GameSettings.Reset();
        var content = GameComposition.LoadContent();
        var game = new HeadlessHarness(content.Scenes, content.Assets, Path.Combine(_dir, "prefs.json"), bindStatics: true);
        // Boot has to hand over to Stage1 within the three steps that follow, or the name check
        // below fails before any test logic runs.
        game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
        game.Step(3);
        Assert.Equal("Stage1", game.ActiveScene.Name);

        // Results come out of play, after the introduction.
        Phase(game, global::GamePhase.Play);
        game.Step(30);
        return game;
    }
}
