/*
 * Checks how a MeshRenderer finds what it draws. The mesh comes from a MeshFilter on the same
 * object, and the material is a shared reference. Objects are added to the active scene after
 * Start, so the scene's build callback is empty.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Rendering;

public sealed class MeshRendererTests
{
    [Fact]
    public void RendererDrawsItsFiltersMeshUntilTheFilterGoes()
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { })).Start("S");
        var obj = game.ActiveScene.CreateObject("box");
        var renderer = obj.AddComponent<MeshRenderer>();
        Assert.Null(renderer.Mesh);
        Assert.Equal(ShadowCastingMode.On, renderer.ShadowCastingMode);

        // The filter is added after the renderer, so the renderer cannot settle on a mesh, or on
        // having none, when it is created.
        var filter = obj.AddComponent<MeshFilter>();
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        filter.SharedMesh = mesh;
        Assert.Same(mesh, renderer.Mesh);

        filter.Destroy();
        // Destroy takes effect at the end of a frame, so the renderer's mesh is checked only after
        // a step.
        game.Step();
        Assert.Null(renderer.Mesh);
    }

    [Fact]
    public void OneMaterialIsSharedByEveryRendererThatHoldsIt()
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { })).Start("S");
        var glass = new Material("Glass", new Color(0.5f, 0.8f, 1f, 0.3f), isTranslucent: true);
        var a = game.ActiveScene.CreateObject("a").AddComponent<MeshRenderer>();
        var b = game.ActiveScene.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = glass;
        b.SharedMaterial = glass;

        // Written through one renderer and read through the other: this fails if SharedMaterial
        // hands out or stores a copy.
        a.SharedMaterial.Color = Color.White;

        Assert.Equal(Color.White, b.SharedMaterial.Color);
        Assert.True(b.SharedMaterial.IsTranslucent);
        Assert.Null(b.SharedMaterial.TextureName);
        Assert.Equal("Glass", b.SharedMaterial.ToString());
    }
}
