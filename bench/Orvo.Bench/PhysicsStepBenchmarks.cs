/*
 * Times the physics step alone on one of two scenes, chosen by the Scene parameter: loose boxes
 * and spheres, or one body made of a thousand thin boxes. Setup builds the chosen scene with a
 * floor and a trigger, turns sleeping off and runs 300 frames so the bodies can come to rest. The
 * benchmark then calls the physics engine directly, leaving out the rest of the frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Bench;

/// <summary>One fixed physics step (sync, solve, write-back, trigger pass) of a settled scene kept awake.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmarks
{
    private HeadlessHarness _game = null!;

    /// <summary>
    /// Setup compares against the first string; any other value selects the line scene, so change
    /// both places together.
    /// </summary>
    [Params("50 bodies", "1000-segment line")]
    public string Scene { get; set; } = "50 bodies";

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var floor = scene.CreateObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var trigger = scene.CreateObject("goal");
            // Gives the trigger pass a volume to test.
            trigger.AddComponent<BoxCollider>().IsTrigger = true;
            if (Scene == "50 bodies")
            {
                for (var i = 0; i < 50; i++)
                {
                    var box = scene.CreateObject($"box {i}");
                    // Seven columns per layer, with integer division choosing the layer: i = 8
                    // gives x = -2, y = 2.2, z = 1. Layers are 1.2 apart, leaving a gap between
                    // unit-sized shapes.
                    box.Transform.Position = new Vector3((i % 7) - 3, 1 + (i / 7 * 1.2f), (i % 3) - 1);
                    if (i % 2 == 0)
                    {
                        box.AddComponent<BoxCollider>();
                    }
                    else
                    {
                        box.AddComponent<SphereCollider>();
                    }

                    box.AddComponent<RigidBody>();
                }
            }
            else
            {
                var line = scene.CreateObject("line");
                line.Transform.Position = new Vector3(0, 2, 0);
                // Only the parent has a RigidBody; the segments are child colliders, so the stroke
                // moves as one piece.
                line.AddComponent<RigidBody>().Mass = 5;
                for (var i = 0; i < 1000; i++)
                {
                    // A bowl-shaped stroke in the xy-plane, one thin box per segment.
                    var angle = MathF.PI * (i / 999f);
                    var segment = scene.CreateObject($"segment {i}", line.Transform);
                    // A half circle of radius 5: it starts at (5, 5), reaches (0, 0) halfway and
                    // ends at (-5, 5).
                    segment.Transform.LocalPosition = new Vector3(5 * MathF.Cos(angle), -5 * MathF.Sin(angle) + 5, 0);
                    segment.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + (MathF.PI / 2));
                    // Centres are only about 0.016 apart (5 pi / 999), so neighbouring boxes
                    // overlap heavily.
                    segment.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.05f, 0.2f);
                }
            }
        })).Start("S");
        // Resting bodies would otherwise fall asleep and drop out of the solve, leaving the
        // benchmark little to measure.
        _game.Engine.Physics.World.AllowDeactivation = false;
        _game.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Step() => _game.Engine.Physics.Step(1f / 60f);
}
