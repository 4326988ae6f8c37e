using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Injection;
using Orvo.Platform.Storage;

namespace Orvo.Platform.Scenes;

/// <summary>
/// Loads scenes by name. A load requested during a frame happens at the end of it: every loaded scene is
/// destroyed (objects marked persistent survive), the new scene is built (installers, injection of every
/// component, creation steps, initialize hooks) and <see cref="ActiveSceneChanged"/> is raised.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects marked persistent.</summary>
    public const string PersistentSceneName = "Persistent";

    private readonly Func<string, bool, Scene> _newScene;
    private readonly Lifecycle _lifecycle;
    private readonly Preferences _prefs;
    private readonly Log _log;
    private readonly List<Scene> _loaded = [];
    private Scope? _projectScope;
    private string? _pending;

    /// <param name="source">Where scenes are built from.</param>
    /// <param name="newScene">
    /// Makes an empty scene (name, whether it is being built); scenes carry the engine their objects belong to.
    /// </param>
    /// <param name="lifecycle">Destroys the objects of scenes that are unloaded.</param>
    /// <param name="prefs">Saved before each load when written and not yet saved.</param>
    /// <param name="log">Receives one line per load.</param>
    internal SceneManager(ISceneSource source, Func<string, bool, Scene> newScene, Lifecycle lifecycle, Preferences prefs, Log log)
    {
        Source = source;
        _newScene = newScene;
        _lifecycle = lifecycle;
        _prefs = prefs;
        _log = log;
        Persistent = newScene(PersistentSceneName, false);
        Persistent.IsLoaded = true;
    }

    public ISceneSource Source { get; }

    /// <summary>Raised after a load with the previous active scene (null at the first load) and the new one.</summary>
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    public Scene? ActiveScene => _loaded.Count > 0 ? _loaded[^1] : null;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Objects that survive scene loads live here; its scope is the project scope.</summary>
    public Scene Persistent { get; }

    /// <summary>Number of loads carried out so far.</summary>
    public int LoadCount { get; private set; }

    public string? PendingLoad => _pending;

    /// <summary>Requests a load at the end of the current frame; the last request of a frame wins.</summary>
    public void Load(string name)
    {
        if (!Source.Contains(name))
        {
            throw new ArgumentException($"no scene named '{name}' is known", nameof(name));
        }

        _pending = name;
    }

    /// <summary>Moves a root object out of its scene so scene loads do not destroy it.</summary>
    public void MarkPersistent(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null, keepWorld: true);
        }

        obj.Scene.RemoveRoot(obj);
        foreach (var t in obj.Transform.SelfAndDescendants())
        {
            t.Owner.Scene = Persistent;
        }

        Persistent.AddRoot(obj);
    }

    /// <summary>Binds the project scope, which the persistent scene uses and every loaded scene's scope is made under.</summary>
    internal void BindPersistentScope(Scope project)
    {
        _projectScope = project;
        Persistent.Scope = project;
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is null)
        {
            return;
        }

        var name = _pending;
        _pending = null;
        var previous = ActiveScene;
        foreach (var scene in _loaded)
        {
            Unload(scene);
        }

        _loaded.Clear();

        // A scene change is the natural checkpoint for writes the old scene left unsaved.
        if (_prefs.IsDirty)
        {
            _prefs.Save();
        }

        var next = Build(name);
        _loaded.Add(next);
        LoadCount++;
        _log.Info($"Loaded scene {name}");
        ActiveSceneChanged?.Invoke(previous, next);
    }

    private Scene Build(string name)
    {
        var project = _projectScope ?? throw new InvalidOperationException($"scene '{name}' cannot load before the engine has started");
        var scene = _newScene(name, true);
        try
        {
            var installers = Source.Build(scene);
            scene.Scope = project.CreateChild("scene:" + name, installers);
            foreach (var obj in scene.AllObjects())
            {
                foreach (var component in obj.Components)
                {
                    try
                    {
                        scene.Scope.Inject(component);
                    }
                    catch (InjectionException e) when (Source.FileOf(name) is { } file)
                    {
                        // A scene file that leaves a binding out is bad content: say which file and object.
                        throw new ContentException(file, "$.objects", $"object \"{obj.Name}\": {e.Message}", e);
                    }
                }
            }

            scene.FinishBuild();
            foreach (var root in scene.RootObjects.ToArray())
            {
                scene.Awaken(root, inject: false);
            }

            scene.Scope.RunInitializers();
            scene.IsLoaded = true;
            return scene;
        }
        catch
        {
            Unload(scene);
            throw;
        }
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            _lifecycle.DestroyNow(root);
        }

        scene.IsLoaded = false;
        scene.Scope?.Dispose();
    }
}
