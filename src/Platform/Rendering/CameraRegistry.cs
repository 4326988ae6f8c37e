using System.Runtime.CompilerServices;

namespace Orvo.Platform.Rendering;

/// <summary>The enabled cameras of each engine, in the order they became enabled.</summary>
internal static class CameraRegistry
{
    // Keyed by engine so two engines in one process (tests, benchmarks) never see each other's cameras.
    private static readonly ConditionalWeakTable<Engine, List<Camera>> s_cameras = [];

    public static List<Camera> For(Engine engine) => s_cameras.GetOrCreateValue(engine);

    public static void Add(Camera camera)
    {
        var list = For(camera.Engine);
        if (!list.Contains(camera))
        {
            list.Add(camera);
        }
    }

    public static void Remove(Camera camera) => For(camera.Engine).Remove(camera);
}
