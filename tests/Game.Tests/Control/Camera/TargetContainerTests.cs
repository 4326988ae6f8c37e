/*
 * Checks the store that maps a key to a world position, and the component that fills it. The first
 * test uses the store directly; the second places a point under a parent in a running stage and
 * reads its position through the scene's scope.
 */
using System.Numerics;
using Orvo.Game.Tests.Support;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Control.Camera;

[Collection("Statics")]
public sealed class TargetContainerTests
{
    [Fact]
    public void UnsyncedKeyYieldsZeroAndASecondSyncReplacesTheFirst()
    {
        var container = new TargetContainerDomain();
        // A key that was never synced yields zero instead of throwing, so a caller cannot tell it
        // from a point at the origin.
        Assert.Equal(Vector3.Zero, container.GetTargetPosition(TargetKey.BattlePoint));

        container.SyncPositionWithKey(new Vector3(1f, 2f, 3f), TargetKey.BattlePoint);
        container.SyncPositionWithKey(new Vector3(-4f, 5f, 6f), TargetKey.BattlePoint);

        Assert.Equal(new Vector3(-4f, 5f, 6f), container.GetTargetPosition(TargetKey.BattlePoint));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TargetPointPublishesItsWorldPositionAtStartAndEachFrameWhenAsked(bool syncInUpdate)
    {
        var start = new Vector3(1f, 0f, 2f);
        var step = new Vector3(0f, 0.5f, 0f);
        using var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, scene =>
        {
            var parent = scene.CreateObject("Arena");
            parent.Transform.Position = new Vector3(10f, 0f, 0f);
            var point = scene.CreateObject("BattlePoint", parent.Transform);
            point.Transform.LocalPosition = start;
            var behaviour = point.AddComponent<TargetPointBehaviour>();
            // These private fields are found by name through reflection, so renaming one in the
            // behaviour makes the setup throw.
            CameraFixture.SetConfigured(behaviour, "_syncInUpdate", syncInUpdate);
            CameraFixture.SetConfigured(behaviour, "_key", TargetKey.BattlePoint);
        })), ["Stage1"]).StartGame("Stage1");
        var container = game.ActiveScene.Scope.Resolve<ITargetContainer>();
        // The interface and the concrete type have to resolve to one instance, or positions
        // written through one would be missing from the other.
        Assert.Same(game.ActiveScene.Scope.Resolve<TargetContainerDomain>(), container);
        Assert.Equal(Vector3.Zero, container.GetTargetPosition(TargetKey.BattlePoint));

        game.Step();
        // Parent (10, 0, 0) plus local (1, 0, 2): the published value is the world position, first
        // available after one frame.
        var world = new Vector3(11f, 0f, 2f);
        Assert.Equal(world, container.GetTargetPosition(TargetKey.BattlePoint));

        // Moves the parent, not the point, so the local position stays the same. With syncing on,
        // the result becomes (11, 0.5, 2); otherwise the start value remains.
        game.ActiveScene.FindObject("Arena")!.Transform.Position += step;
        game.Step();

        Assert.Equal(syncInUpdate ? world + step : world, container.GetTargetPosition(TargetKey.BattlePoint));
    }
}
