/*
 * Measures a frame of a scene in which a long line has been drawn through the game's own drawing
 * component. Setup builds an orthographic camera and a tagged board, feeds the component screen
 * points, finishes the line, drops five balls above it and runs 30 frames. The benchmark then
 * keeps stepping that same scene, so its state carries over between invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvo.Platform.Hosting;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Bench;

/// <summary>One frame (one fixed physics step) with a finished 1,000-segment drawn line and a few balls on it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GeometryPhysicsBenchmarks
{
    private HeadlessHarness _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Assigned inside the scene callback and used after Start, which must therefore have run
        // the callback first.
        PhyscisLineCreater creater = null!;
        Camera camera = null!;
        _game = new HeadlessHarness(new CodeSceneSource().Add("Draw", scene =>
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            camera = cameraObject.AddComponent<Camera>();
            camera.Projection = CameraProjection.Orthographic;
            camera.OrthographicSize = 40f;
            var board = scene.CreateObject("Board");
            board.Tag = "DrawArea";
            board.Transform.Position = new Vector3(0, 0, 0.5f);
            // The board is 1 deep and centred at z = 0.5, so its front face lies at z = 0, where
            // the line is drawn.
            board.AddComponent<BoxCollider>().Size = new Vector3(60, 80, 1);
            creater = scene.CreateObject("Drawing").AddComponent<PhyscisLineCreater>();
            // Must equal the board's tag above.
            creater.DrawAreaTagName = "DrawArea";
            // Hands the scene the binding for DrawDomain.
            return [new Installer()];
        })).Start("Draw");

        // A zig-zag of 1,000 steps of 0.15 across the board.
        for (var i = 0; i <= 1000; i++)
        {
            // Each row has 200 points, then x returns to -20 and y drops by 2: i = 250 gives x =
            // -12.5, y = 28.
            var x = -20f + (i % 200) * 0.15f;
            var y = 30f - (i / 200) * 2f;
            // The component takes screen coordinates, so world points are projected through the
            // camera first.
            creater.DrawingLine(camera.WorldToScreenPoint(new Vector3(x, y, 0)));
        }

        creater.FinishDrawLine();
        for (var i = 0; i < 5; i++)
        {
            var ball = _game.ActiveScene.CreateObject("Ball");
            // Balls start at x = -15, -10, -5, 0 and 5, 2 above the line's top row at y = 30.
            ball.Transform.Position = new Vector3(-15f + i * 5f, 32f, -0.125f);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            ball.AddComponent<RigidBody>();
        }

        _game.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void StepWithThousandSegmentLine() => _game.Step();

    private sealed class Installer : IInstaller
    {
        public void InstallBindings(Binder binder) => binder.BindCached<DrawDomain>();
    }
}
