using Orvo.Platform.Injection;

namespace Orvo.Platform.Scenes;

/// <summary>A loaded scene: its root objects and its container scope.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private int _buildDepth;

    internal Scene(Engine engine, string name, bool building)
    {
        Engine = engine;
        Name = name;
        _buildDepth = building ? 1 : 0;
    }

    public string Name { get; }

    public Engine Engine { get; }

    /// <summary>The scene's container scope; set once its installers have run.</summary>
    public Scope Scope { get; internal set; } = null!;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public bool IsLoaded { get; internal set; }

    /// <summary>Creates an object. While the scene is being built it stays dormant; otherwise its lifecycle starts as components are added.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(this, name, built: _buildDepth == 0);
        if (!active)
        {
            obj.SetActive(false);
        }

        if (parent is null)
        {
            _roots.Add(obj);
            obj.RefreshHierarchy();
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }

        return obj;
    }

    /// <summary>
    /// Instantiates a template: builds it dormant, injects every component from this scene's scope, then starts its
    /// lifecycle (creation steps run before this returns).
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        _buildDepth++;
        SceneObject top;
        try
        {
            top = template.Build(this, parent);
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            Awaken(top, inject: true);
        }

        return top;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            foreach (var t in root.Transform.SelfAndDescendants())
            {
                if (t.Owner.Name == name)
                {
                    return t.Owner;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, active or not, in scene order.</summary>
    public List<T> FindComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var root in _roots)
        {
            result.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        }

        return result;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var t in root.Transform.SelfAndDescendants())
            {
                yield return t.Owner;
            }
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void FinishBuild() => _buildDepth = 0;

    /// <summary>Injects (optionally) and then starts the lifecycle of a dormant subtree, in hierarchy order.</summary>
    internal void Awaken(SceneObject top, bool inject)
    {
        var objects = top.Transform.SelfAndDescendants().Select(t => t.Owner).ToList();
        if (inject)
        {
            foreach (var obj in objects)
            {
                foreach (var component in obj.Components)
                {
                    Scope.Inject(component);
                }
            }
        }

        foreach (var obj in objects)
        {
            obj.IsBuilt = true;
        }

        top.RefreshHierarchy();
    }
}
