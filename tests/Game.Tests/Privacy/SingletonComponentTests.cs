/*
 * Loads two scenes, each creating a Keeper, in one headless game started without bindStatics. The
 * first Keeper must outlive the scene change; the second must find it, log a single error naming
 * its entity and be destroyed.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Wyn;

namespace Orvo.Game.Tests.Privacy;

/// <summary>A singleton component settles on its own engine's instance, whether or not that engine holds the statics.</summary>
public sealed class SingletonComponentTests
{
    public sealed class Keeper : SingletonComponent<Keeper>;

    [Fact]
    public void InAGameNotBoundToTheStaticsTheFirstInstanceStaysAndALaterOneRemovesItself()
    {
        Keeper? first = null;
        Keeper? second = null;
        using var game = new HeadlessHarness(new CodeSceneSource()
            .Add("A", scene => first = scene.CreateObject("First").AddComponent<Keeper>())
            .Add("B", scene => second = scene.CreateObject("Second").AddComponent<Keeper>())).Start("A");
        game.Engine.Scenes.Load("B");
        game.Step(2);

        Assert.False(first!.IsDestroyed);
        Assert.True(second!.IsDestroyed);
        // Moving into the persistent scene is what lets the first instance survive the load of B.
        Assert.Equal(first.Owner.Scene, game.Engine.Scenes.Persistent);
        var error = Assert.Single(game.Log.Messages(LogLevel.Error));
        Assert.EndsWith("アタッチされているEntityは First です.", error, StringComparison.Ordinal);
    }
}
