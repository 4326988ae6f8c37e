namespace Orvo.Platform.Scenes;

/// <summary>
/// A node of a scene: name, tag, layer, an own active flag, a <see cref="Transform"/> and components.
/// An object is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Scene scene, string name, bool built)
    {
        Scene = scene;
        Name = name;
        IsBuilt = built;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene that owns this object; changes when it is marked persistent.</summary>
    public Scene Scene { get; internal set; }

    public Engine Engine => Scene.Engine;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>False while a scene or template is being built: no lifecycle step runs until injection is done.</summary>
    internal bool IsBuilt { get; set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Adds a component instance built elsewhere (the content loader). On an object of a running scene its
    /// <c>[Inject]</c> fields are filled from the scene's scope first, and its lifecycle starts at once if the object
    /// is live; while a scene or template is being built, injection waits for the build to finish.
    /// </summary>
    public Component AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (IsBuilt && Scene.Scope is { } scope)
        {
            scope.Inject(component);
        }

        component.Owner = this;
        component.TypeInfo = ComponentTypeInfo.For(component.GetType());
        _components.Add(component);
        Engine.Lifecycle.Register(component);
        component.RefreshLiveness();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        return result;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.Owner.ActiveInHierarchy)
            {
                continue;
            }

            if (t.Owner.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (includeInactive || t.Owner.ActiveInHierarchy)
            {
                result.AddRange(t.Owner.GetComponents<T>());
            }
        }

        return result;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys this object, its children and their components at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.RequestDestroy(this);

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void OnParentChanged()
    {
        if (Transform.Parent is { } parent)
        {
            Scene.RemoveRoot(this);
            Scene = parent.Owner.Scene;
        }
        else
        {
            Scene.AddRoot(this);
        }

        RefreshHierarchy();
    }

    /// <summary>Recomputes activity for this subtree and runs the lifecycle steps that follow.</summary>
    internal void RefreshHierarchy()
    {
        var parentActive = Transform.Parent?.Owner.ActiveInHierarchy ?? true;
        ActiveInHierarchy = _activeSelf && parentActive;
        if (!IsBuilt)
        {
            foreach (var child in Transform.Children)
            {
                child.Owner.RefreshHierarchy();
            }

            return;
        }

        // Children go dark before their parent's components are told, and light up after them.
        if (ActiveInHierarchy)
        {
            RefreshComponents();
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            RefreshComponents();
        }
    }

    private void RefreshChildren()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Owner.RefreshHierarchy();
        }
    }

    private void RefreshComponents()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].RefreshLiveness();
        }
    }
}
