/*
 * Boots the real game content to the first stage and checks the character's face there. One test
 * changes the phase and looks at which face object is active and how it grows to full size. The
 * other compares marker rings with the head and hand shapes in screen pixels, to be sure that a
 * ring surrounds the part and does not cover it.
 */
using Orvo.Platform.Hosting;

namespace Orvo.Game.Tests.Control.Rig;

[Collection("Statics")]
public sealed class CharacterFaceTests : IDisposable
{
    /// <summary>
    /// Holds the preferences file. xUnit creates a new instance for each test case, so no case
    /// reads what another saved, and Dispose removes the folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-face").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(global::GamePhase.Play, "FaceFocused")]
    [InlineData(global::GamePhase.Clear, "FaceJoyful")]
    [InlineData(global::GamePhase.Miss, "FaceDizzy")]
    public void TheFaceShowsTheExpressionOfThePhase(global::GamePhase phase, string expected)
    {
        using var game = BootToStageOne();
        Assert.Equal(["FaceFocused"], ShownFaces(game));

        game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(phase);
        game.Step();
        Assert.Equal([expected], ShownFaces(game));

        // A new expression pops in from a smaller size and settles at its own.
        var face = game.ActiveScene.FindObject(expected)!.Transform;
        // The focused face is already shown before the change to Play, so nothing pops in and it
        // may be at full size. The other two have just appeared and must still be smaller.
        Assert.True(phase == global::GamePhase.Play || face.LocalScale.X < 1f);
        game.Step(40);
        Assert.Equal(1f, face.LocalScale.X, 3);
    }

    [Fact]
    public void TheHeadMarkersRingGoesRoundTheFaceAndTheHandRingsRoundTheHands()
    {
        using var game = BootToStageOne();
        game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Play);
        game.Step(40);
        var camera = Orvo.Platform.Rendering.Camera.FindMain(game.Engine)!;
        foreach (var (marker, part, radius) in new[] { ("HeadMarker", "Head Shape", 0.13f), ("AnchorMarker", "RightHand Shape", 0.055f) })
        {
            // Several rings can carry the same marker name, so the one whose centre is nearest to
            // the body part on screen is taken.
            var ring = game.ActiveScene.FindComponents<Orvo.Platform.UI.Image>().Where(i => i.Owner.Name == marker)
                .Select(i => (Image: i, Rect: i.RectTransform.Rect))
                .MinBy(r => System.Numerics.Vector2.Distance(r.Rect.Center, Screen(camera, game.ActiveScene.FindObject(part)!.Transform.Position)));
            var center = Screen(camera, game.ActiveScene.FindObject(part)!.Transform.Position);
            // Moving along the camera's right axis keeps the depth, so the distance between the
            // two projected points is the radius in pixels.
            var edge = Screen(camera, game.ActiveScene.FindObject(part)!.Transform.Position + (camera.Transform.Right * radius));
            var inner = (ring.Rect.Width * 0.5f) - (ring.Image.RingWidth * ring.Image.RectTransform.ScreenScale.Y);
            // The farthest the part extends from the ring's centre. If the centres are 3 pixels
            // apart and the part's radius is 20, the clear inside of the ring must be at least 23.
            var reach = System.Numerics.Vector2.Distance(ring.Rect.Center, center) + System.Numerics.Vector2.Distance(center, edge);
            Assert.True(ring.Image.RingWidth > 0f, $"{marker} is a filled disc");
            Assert.True(inner >= reach, $"{marker}: the ring's inside ({inner:0.0} px) does not hold {part} ({reach:0.0} px from its centre)");
        }
    }

    private static System.Numerics.Vector2 Screen(Orvo.Platform.Rendering.Camera camera, System.Numerics.Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    private static string[] ShownFaces(HeadlessHarness game) =>
        [.. new[] { "FaceFocused", "FaceJoyful", "FaceDizzy" }.Where(n => game.ActiveScene.FindObject(n) is { ActiveSelf: true })];

    private HeadlessHarness BootToStageOne()
    {
        // Both are static and outlive a harness, so values left by an earlier test would carry
        // over into this boot.
        InGame.DebugMode.DebugData.Reset();
        KestLib.GameCommon.GameSettings.Reset();
        var content = GameComposition.LoadContent();
        var game = new HeadlessHarness(content.Scenes, content.Assets, Path.Combine(_dir, "prefs.json"), bindStatics: true);
        game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
        game.Step(3);
        Assert.Equal("Stage1", game.ActiveScene.Name);
        return game;
    }
}
