namespace Orvo.Platform.Rendering;

/// <summary>
/// The enabled cameras of one engine, in the order they became enabled. Each engine owns one, so two engines in one
/// process (tests, benchmarks, the launch warm-up) never see each other's cameras.
/// </summary>
public sealed class CameraSystem
{
    private readonly List<Camera> _enabled = [];

    /// <summary>Enabled cameras on active objects, in the order they became enabled.</summary>
    public IReadOnlyList<Camera> Enabled => _enabled;

    /// <summary>The first enabled camera tagged <see cref="Camera.MainCameraTag"/>, in the order cameras became enabled; null when there is none.</summary>
    public Camera? FindMain()
    {
        foreach (var camera in _enabled)
        {
            if (camera.IsActiveAndEnabled && camera.Tag == Camera.MainCameraTag)
            {
                return camera;
            }
        }

        return null;
    }

    /// <summary>Every enabled camera sorted by <see cref="Camera.Depth"/> (stable: equal depths keep their enabling order).</summary>
    public IReadOnlyList<Camera> AllEnabled() => [.. _enabled.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth)];

    internal void Add(Camera camera)
    {
        if (!_enabled.Contains(camera))
        {
            _enabled.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _enabled.Remove(camera);
}
