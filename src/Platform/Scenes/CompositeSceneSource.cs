using Orvo.Platform.Injection;

namespace Orvo.Platform.Scenes;

/// <summary>Looks a scene up in several sources, first match wins.</summary>
public sealed class CompositeSceneSource(params ISceneSource[] sources) : ISceneSource
{
    public bool Contains(string name) => sources.Any(s => s.Contains(name));

    public IReadOnlyList<IInstaller> Build(Scene scene) =>
        sources.First(s => s.Contains(scene.Name)).Build(scene);

    public string? FileOf(string sceneName) => sources.FirstOrDefault(s => s.Contains(sceneName))?.FileOf(sceneName);
}
