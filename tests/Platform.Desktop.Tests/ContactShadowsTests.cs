/*
 * Checks the place, size and strength of the shadow quads that ContactShadows.Build makes for
 * shapes above a floor. Each test describes its shapes as tuples; the local Build puts them in a
 * headless scene, steps the game once and returns the quads.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Desktop.Tests;

public sealed class ContactShadowsTests
{
    [Fact]
    public void EachCasterOverAFloorGetsABlobOnTheFloorTopFainterAndWiderTheHigherItIs()
    {
        // The floor is 4 wide and 0.1 thick, centred at y -0.05, so it spans x from -2 to 2 and
        // its top is at y 0. The caster at x 9 is therefore beside it, and the one at y 3 is over
        // it but too high. The two that remain lie on either side of x 0, which tells them apart
        // below.
        var quads = Build(
            ("floor", new Vector3(0f, -0.05f, 0f), ShapeKind.Box, true),
            ("low", new Vector3(-1f, 0.2f, 0f), ShapeKind.Sphere, false),
            ("high", new Vector3(1f, 1.0f, 0f), ShapeKind.Sphere, false),
            ("far off the floor", new Vector3(9f, 0.2f, 0f), ShapeKind.Sphere, false),
            ("too high", new Vector3(0f, 3f, 0f), ShapeKind.Sphere, false));

        Assert.Equal(2, quads.Count);
        var low = quads.Single(q => q.A.X < 0f);
        var high = quads.Single(q => q.A.X > 0f);
        Assert.All(quads, q => Assert.All(new[] { q.A, q.B, q.C, q.D }, p => Assert.Equal(0.004f, p.Y, 4)));
        Assert.True(low.Opacity > high.Opacity, $"{low.Opacity} vs {high.Opacity}");
        Assert.True(Width(high) > Width(low));
        // A and C are opposite corners, so their midpoint is the blob's centre, directly under the
        // caster at x -1.
        Assert.Equal(-1f, (low.A.X + low.C.X) * 0.5f, 3);
    }

    [Fact]
    public void ALimbLyingAlongTheFloorCastsABlobAsLongAsItself()
    {
        var quads = Build(
            ("floor", new Vector3(0f, -0.05f, 0f), ShapeKind.Box, true),
            ("limb", new Vector3(0f, 0.1f, 0f), ShapeKind.Capsule, false));
        var quad = Assert.Single(quads);
        var length = Vector3.Distance(quad.A, quad.D);
        var width = Vector3.Distance(quad.A, quad.B);
        Assert.True(length > width * 2f, $"{length} x {width}");
    }

    private static float Width(ShadowQuad q) => Vector3.Distance(q.A, q.B);

    private static List<ShadowQuad> Build(params (string Name, Vector3 At, ShapeKind Kind, bool Receiver)[] items)
    {
        var shapes = new List<ShapeRenderer>();
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            foreach (var (name, at, kind, receiver) in items)
            {
                var obj = scene.CreateObject(name);
                obj.Transform.Position = at;
                var shape = obj.AddComponent<ShapeRenderer>();
                shape.Shape = kind;
                shape.Size = new Vector3(4f, 0.1f, 4f);
                shape.Radius = 0.1f;
                shape.Height = 0.8f;
                shape.ReceiveShadows = receiver;
                if (kind == ShapeKind.Capsule)
                {
                    // Lying along x.
                    obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                }

                shapes.Add(shape);
            }
        }));
        // Start runs the scene callback that fills the shapes list, so ContactShadows.Build has to
        // come after it.
        game.Start("S");
        game.Step();
        var quads = new List<ShadowQuad>();
        ContactShadows.Build(shapes, quads);
        return quads;
    }
}
