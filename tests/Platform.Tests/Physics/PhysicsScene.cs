/*
 * Supplies the setup the physics tests share: a started headless game and ready-made box and
 * sphere objects. Start runs the caller's build callback as scene "S", and the caller owns and
 * disposes the harness it returns. Both makers attach a TriggerRecorder, which Recorder later
 * fetches to read the callbacks.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Physics;

/// <summary>Builds a one-scene harness from code and a few object makers the physics tests share.</summary>
internal static class PhysicsScene
{
    public static HeadlessHarness Start(Action<Scene> build, double frameSeconds = 1.0 / 60.0) =>
        new HeadlessHarness(new CodeSceneSource().Add("S", build), frameSeconds: frameSeconds).Start("S");

    /// <summary>
    /// Adds no RigidBody, so the box is static until the caller adds one. Size is the full edge
    /// length: height 1 at y = -0.5 puts the top at 0.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        obj.AddComponent<TriggerRecorder>();
        return obj;
    }

    public static SceneObject Sphere(Scene scene, string name, Vector3 position, float radius, bool body = true)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        obj.AddComponent<TriggerRecorder>();
        if (body)
        {
            obj.AddComponent<RigidBody>();
        }

        return obj;
    }

    /// <summary>
    /// A NaN distance fails too, since comparing NaN with the tolerance gives false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static TriggerRecorder Recorder(this SceneObject obj) => obj.GetComponent<TriggerRecorder>()!;
}
