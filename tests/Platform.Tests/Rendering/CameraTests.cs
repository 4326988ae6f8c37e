/*
 * Checks how a camera maps between screen pixels, world points, rays and clip space, and how an
 * engine finds its main camera. The mapping tests get a running game and a posed camera from
 * CameraScene, then compare two routes to the same point or a value worked out by hand. The pixel
 * values assume the harness's 540 by 960 picture, with its centre at (270, 480). The lookup tests
 * change which cameras are enabled, active or destroyed and query again, without stepping a frame
 * between.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Hands back the game along with the camera because the caller must dispose it. The build
    /// callback assigns the camera while Start runs, which is why it is non-null on return. The 50
    /// degree field of view set here is what the 25 degree half angles in the frustum test rest on.
    /// </summary>
    private static (HeadlessHarness Game, Camera Camera) CameraScene(CameraProjection projection, Vector3 position, Vector3 euler)
    {
        Camera? camera = null;
        var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var obj = scene.CreateObject("camera");
            obj.Tag = Camera.MainCameraTag;
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalEulerAngles = euler;
            camera = obj.AddComponent<Camera>();
            camera.Projection = projection;
            camera.FieldOfView = 50f;
        })).Start("S");
        return (game, camera!);
    }

    /// <summary>
    /// Pixels include opposite corners of the picture, where an error in aspect or field of view is
    /// largest, and depths run from close to the camera to 40 units away.
    /// </summary>
    public static TheoryData<CameraProjection, float, float, float> RoundTripCases => new()
    {
        { CameraProjection.Perspective, 0f, 0f, 5f },
        { CameraProjection.Perspective, 540f, 960f, 12f },
        { CameraProjection.Perspective, 17f, 803f, 0.5f },
        { CameraProjection.Orthographic, 100f, 200f, 3f },
        { CameraProjection.Orthographic, 540f, 0f, 40f },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void ScreenToWorldAndBackIsTheSamePoint(CameraProjection projection, float x, float y, float depth)
    {
        var (game, camera) = CameraScene(projection, new Vector3(1f, 2f, -8f), new Vector3(15f, 30f, 5f));
        using (game)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
            var back = camera.WorldToScreenPoint(world);
            Assert.Equal(x, back.X, 0.01f);
            Assert.Equal(y, back.Y, 0.01f);
            Assert.Equal(depth, back.Z, 1e-4f);
            // The third screen component is distance along the camera's forward axis, not the
            // length of the line of sight: in perspective, a corner pixel at depth 5 lies more
            // than 5 units from the camera.
            Assert.Equal(depth, Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), 1e-4f);
        }
    }

    [Fact]
    public void CentreRayIsForwardAndStartsOnTheNearPlane()
    {
        var (game, camera) = CameraScene(CameraProjection.Perspective, new Vector3(0f, 1.5f, -10f), new Vector3(10f, -20f, 0f));
        using (game)
        {
            // At the exact centre the sideways offset is zero, so the direction must equal
            // Forward. The z passed in is 0, yet the ray starts NearClip ahead of the camera.
            var ray = camera.ScreenPointToRay(new Vector3(270f, 480f, 0f));
            Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-5f);
            Assert.True(Vector3.Distance(camera.Transform.Position + camera.Transform.Forward * camera.NearClip, ray.Origin) < 1e-5f);
        }
    }

    [Fact]
    public void RayThroughAPixelPassesThroughItsWorldPoints()
    {
        var (game, camera) = CameraScene(CameraProjection.Perspective, new Vector3(2f, 1f, -6f), new Vector3(-5f, 12f, 0f));
        using (game)
        {
            var ray = camera.ScreenPointToRay(new Vector3(400f, 100f, 0f));
            // The same pixel pushed 20 units deep. Measuring the direction to it from ray.Origin
            // makes the check depend on the ray's origin as well as its direction.
            var far = camera.ScreenToWorldPoint(new Vector3(400f, 100f, 20f));
            var along = Vector3.Normalize(far - ray.Origin);
            Assert.True(Vector3.Distance(along, ray.Direction) < 1e-4f);
        }
    }

    [Fact]
    public void PointOnTheTopEdgeOfTheFrustumMapsToScreenHeight()
    {
        var (game, camera) = CameraScene(CameraProjection.Perspective, Vector3.Zero, Vector3.Zero);
        using (game)
        {
            var depth = 7f;
            // Half the vertical view is 25 degrees, so at depth 7 the upper edge is 7 * 0.4663 =
            // 3.264 units up. It maps to 960, which shows that screen y grows upwards.
            var top = new Vector3(0f, depth * MathF.Tan(25f * MathF.PI / 180f), depth);
            var screen = camera.WorldToScreenPoint(top);
            Assert.Equal(960f, screen.Y, 0.01f);
            Assert.Equal(270f, screen.X, 0.01f);

            // The half width is the half height times the aspect: 3.264 * 540 / 960 = 1.836 units.
            var rightEdge = new Vector3(depth * MathF.Tan(25f * MathF.PI / 180f) * camera.Aspect, 0f, depth);
            Assert.Equal(540f, camera.WorldToScreenPoint(rightEdge).X, 0.01f);
        }
    }

    [Fact]
    public void ProjectionMatrixAgreesWithScreenMappingAndDepthRange()
    {
        var (game, camera) = CameraScene(CameraProjection.Perspective, new Vector3(3f, 0f, 1f), new Vector3(0f, 45f, 0f));
        using (game)
        {
            // Pixels become clip coordinates by 2 * pixel / size - 1, so 135 of 540 gives -0.5 and
            // 720 of 960 gives 0.5.
            var world = camera.ScreenToWorldPoint(new Vector3(135f, 720f, 9f));
            var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewProjectionMatrix);
            Assert.Equal(-0.5f, clip.X / clip.W, 1e-4f);
            Assert.Equal(0.5f, clip.Y / clip.W, 1e-4f);

            // After the division by W, depth runs from -1 on the near plane to 1 on the far plane;
            // a change to a 0 to 1 range would break this.
            var near = Vector4.Transform(new Vector4(camera.ScreenToWorldPoint(new Vector3(270f, 480f, camera.NearClip)), 1f), camera.ViewProjectionMatrix);
            var farPoint = Vector4.Transform(new Vector4(camera.ScreenToWorldPoint(new Vector3(270f, 480f, camera.FarClip)), 1f), camera.ViewProjectionMatrix);
            Assert.Equal(-1f, near.Z / near.W, 1e-3f);
            Assert.Equal(1f, farPoint.Z / farPoint.W, 1e-3f);
        }
    }

    [Fact]
    public void FindMainReturnsTheFirstEnabledTaggedCamera()
    {
        Camera? untagged = null, first = null, second = null;
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            // Created ahead of the tagged cameras, so a search that ignored the tag would return
            // this one and fail.
            untagged = scene.CreateObject("plain").AddComponent<Camera>();
            var a = scene.CreateObject("a");
            a.Tag = Camera.MainCameraTag;
            first = a.AddComponent<Camera>();
            var b = scene.CreateObject("b");
            b.Tag = Camera.MainCameraTag;
            second = b.AddComponent<Camera>();
        })).Start("S");

        Assert.Same(first, Camera.FindMain(game.Engine));
        first!.Enabled = false;
        Assert.Same(second, Camera.FindMain(game.Engine));
        // Deactivating the owner must hide a camera from the search just as disabling the
        // component does, which leaves the untagged camera as the sole enabled one.
        second!.Owner.SetActive(false);
        Assert.Null(Camera.FindMain(game.Engine));
        Assert.Equal([untagged!], Camera.AllEnabled(game.Engine));
    }

    [Fact]
    public void TwoEnginesInOneProcessEachSeeOnlyTheirOwnCameras()
    {
        var (a, cameraA) = CameraScene(CameraProjection.Perspective, Vector3.Zero, Vector3.Zero);
        // Taken into a using before the second game is built, so the first is disposed even if
        // that build throws.
        using var gameA = a;
        var (b, cameraB) = CameraScene(CameraProjection.Orthographic, Vector3.Zero, Vector3.Zero);
        using var gameB = b;

        Assert.Same(cameraA, Camera.FindMain(gameA.Engine));
        Assert.Same(cameraB, Camera.FindMain(gameB.Engine));
        Assert.Equal([cameraB], gameB.Engine.Cameras.AllEnabled());

        cameraA.Enabled = false;
        Assert.Null(Camera.FindMain(gameA.Engine));
        Assert.Empty(gameA.Engine.Cameras.Enabled);
        Assert.Same(cameraB, Camera.FindMain(gameB.Engine));

        // Destroying an engine's scenes takes its cameras out of its own list only.
        cameraA.Enabled = true;
        Assert.Equal([cameraA], gameA.Engine.Cameras.Enabled);
        // The using declaration disposes this game again at the end of the test, so Dispose has to
        // accept a second call. The camera list must also stay readable after disposal.
        gameA.Dispose();
        Assert.Empty(gameA.Engine.Cameras.Enabled);
        Assert.Equal([cameraB], gameB.Engine.Cameras.Enabled);
    }
}
