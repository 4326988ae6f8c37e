using Orvo.Platform.Injection;

namespace Orvo.Platform.Scenes;

/// <summary>Scenes defined by code: a name and a function that fills the scene and returns its installers.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Func<Scene, IReadOnlyList<IInstaller>>> _scenes = [];

    public CodeSceneSource Add(string name, Func<Scene, IReadOnlyList<IInstaller>> build)
    {
        _scenes[name] = build;
        return this;
    }

    public CodeSceneSource Add(string name, Action<Scene> build) => Add(name, scene =>
    {
        build(scene);
        return scene.FindComponents<IInstaller>();
    });

    public bool Contains(string name) => _scenes.ContainsKey(name);

    public IReadOnlyList<IInstaller> Build(Scene scene) => _scenes[scene.Name](scene);
}
