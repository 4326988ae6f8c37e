/*
 * Checks that a scene load requested before the engine starts is refused with the scene's name,
 * and builds nothing.
 */
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Scenes;

public sealed class SceneManagerTests
{
    [Fact]
    public void ALoadBeforeTheEngineStartsIsRefusedByName()
    {
        var built = false;
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => built = true));
        // The request itself does not throw; the refusal comes from the frame that tries to carry
        // it out.
        game.Engine.Scenes.Load("S");

        var error = Assert.Throws<InvalidOperationException>(() => game.Engine.RunFrame(TimeSpan.TicksPerSecond / 60));
        Assert.Equal("scene 'S' cannot load before the engine has started", error.Message);
        Assert.False(built);
        Assert.Null(game.Engine.Scenes.ActiveScene);
    }
}
