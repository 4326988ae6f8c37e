/*
 * Checks the 2D physics components by building a small scene in code, stepping a headless game and
 * reading results back from bodies and transforms. Start runs the build callback before it
 * returns, so objects captured there can be used straight afterwards. Mass and motion are read
 * after stepping, while a refused polygon path is checked without a step. Expected values are
 * worked out by hand from areas and free-fall distances, with ranges where the solver's exact
 * result may vary.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics2D;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Physics2D;

public sealed class Physics2DTests
{
    /// <summary>
    /// A 2 by 1 slab with a unit block on its left end, so the area is 2 + 1 = 3; the corner at (1,
    /// 1) makes it concave.
    /// </summary>
    private static readonly Vector2[] s_lShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    private static HeadlessHarness Start(Action<Scene> build) => new HeadlessHarness(new CodeSceneSource().Add("S", build)).Start("S");

    /// <summary>
    /// Scale counts twice because both axes stretch: density 2 at scale 3 gives 3 * 2 * 9 = 54.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(2f, 3f)]
    public void PolygonMassIsAreaTimesDensityEvenWhenConcave(float density, float scale)
    {
        RigidBody2D body = null!;
        using var game = Start(scene =>
        {
            var obj = scene.CreateObject("piece");
            obj.Transform.LocalScale = new Vector3(scale, scale, 1);
            var polygon = obj.AddComponent<PolygonCollider2D>();
            polygon.Points = s_lShape;
            polygon.Density = density;
            body = obj.AddComponent<RigidBody2D>();
        });
        game.Step();

        // The L covers 3 of the 4 unit squares; a convex hull would weigh 3.5 of them.
        Assert.Equal(3f * density * scale * scale, body.Mass, 3);
    }

    [Fact]
    public void MorePathsAddTheirAreas()
    {
        RigidBody2D body = null!;
        using var game = Start(scene =>
        {
            var obj = scene.CreateObject("piece");
            var polygon = obj.AddComponent<PolygonCollider2D>();
            polygon.SetPath(0, s_lShape);
            // A unit square set apart from the L; with the density left at its default the total
            // is 3 + 1 = 4.
            polygon.SetPath(1, [new(5, 0), new(6, 0), new(6, 1), new(5, 1)]);
            body = obj.AddComponent<RigidBody2D>();
        });
        game.Step();

        Assert.Equal(4f, body.Mass, 3);
        Assert.Equal(2, body.GetComponent<PolygonCollider2D>()!.PathCount);
    }

    /// <summary>
    /// The repeated points leave two distinct corners once equal neighbours, the closing pair
    /// included, are merged. The bow tie's two lobes wind in opposite directions and cancel to a
    /// signed area of zero, so an area sum alone could not tell it from the collinear row.
    /// </summary>
    public static TheoryData<string, Vector2[], string> BadPaths => new()
    {
        { "two points", [new(0, 0), new(1, 0)], "expected at least 3" },
        { "repeated points", [new(0, 0), new(1, 1), new(1, 1), new(0, 0)], "expected at least 3" },
        { "collinear", [new(0, 0), new(1, 1), new(2, 2)], "encloses no area" },
        { "bow tie", [new(0, 0), new(1, 1), new(1, 0), new(0, 1)], "crosses itself" },
        { "not finite", [new(0, 0), new(float.NaN, 1), new(1, 0)], "non-finite" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void DegeneratePathsAreRefusedAndTheOldPathIsKept(string name, Vector2[] path, string expected)
    {
        PolygonCollider2D polygon = null!;
        using var game = Start(scene =>
        {
            polygon = scene.CreateObject("piece").AddComponent<PolygonCollider2D>();
            polygon.Points = s_lShape;
        });

        var error = Assert.Throws<ArgumentException>(() => polygon.SetPath(0, path));

        Assert.Contains("PolygonCollider2D on 'piece': path 0", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Equal(s_lShape, polygon.GetPath(0));
        Assert.True(name.Length > 0);
    }

    [Fact]
    public void ADynamicBodyFallsAndRestsOnStaticGroundWithItsPoseWrittenBack()
    {
        SceneObject box = null!;
        using var game = Start(scene =>
        {
            var ground = scene.CreateObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            // Without a RigidBody2D the ground stays put. Its top is at -0.5 + 0.5 = 0, so the box
            // comes to rest with its centre near 0.5.
            ground.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);

            box = scene.CreateObject("box");
            // The depth of 7 must survive the write-back of the 2D pose, and the tilt below forces
            // the landing to turn the box.
            box.Transform.Position = new Vector3(0, 3, 7);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            box.AddComponent<BoxCollider2D>();
            box.AddComponent<RigidBody2D>();
        });

        // Thirty steps of 1/60 s make half a second, and 0.5 * 9.8 * 0.25 is a fall of about 1.2.
        game.Step(30);
        Assert.InRange(box.Transform.Position.Y, 3 - 1.3f, 3 - 1.1f);

        game.Step(240);
        var body = box.GetComponent<RigidBody2D>()!;
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.53f);
        Assert.Equal(7f, box.Transform.Position.Z);
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");

        // It has tipped onto a face: its turn about z is a multiple of 90 degrees.
        var angle = Physics2DWorld.AngleOf(box.Transform.Rotation);
        // IEEERemainder gives the signed distance to the nearest quarter turn, so 1.58 rad leaves
        // about 0.009 whichever face is down.
        Assert.InRange(MathF.Abs(MathF.IEEERemainder(angle, MathF.PI / 2)), 0, 0.02f);
    }

    [Fact]
    public void GravityScaleAndKinematicBodies()
    {
        SceneObject floating = null!, heavy = null!, mover = null!;
        using var game = Start(scene =>
        {
            floating = scene.CreateObject("floating");
            floating.AddComponent<CircleCollider2D>();
            floating.AddComponent<RigidBody2D>().GravityScale = 0;

            heavy = scene.CreateObject("heavy");
            heavy.Transform.Position = new Vector3(-5, 0, 0);
            heavy.AddComponent<CircleCollider2D>();
            heavy.AddComponent<RigidBody2D>().GravityScale = 2;

            mover = scene.CreateObject("mover");
            mover.Transform.Position = new Vector3(0, 5, 0);
            mover.AddComponent<CircleCollider2D>();
            mover.AddComponent<RigidBody2D>().BodyType = RigidBodyType2D.Kinematic;
        });

        for (var i = 1; i <= 30; i++)
        {
            // A kinematic body is driven through its transform: 0.1 units per 1/60 s step must
            // show up as a velocity of 6, and the last step ends at x = 3.
            mover.Transform.Position = new Vector3(i * 0.1f, 5, 0);
            game.Step();
        }

        Assert.Equal(0f, floating.Transform.Position.Y, 4);
        // Double gravity for half a second doubles the fall to about 2.45.
        Assert.InRange(heavy.Transform.Position.Y, -2.6f, -2.3f);
        Assert.Equal(3f, mover.Transform.Position.X, 3);
        Assert.Equal(6f, mover.GetComponent<RigidBody2D>()!.Velocity.X, 2);
    }
}
