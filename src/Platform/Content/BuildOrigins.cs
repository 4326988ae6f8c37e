using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>Where in its file each built object and component was written, and which came from inside a template.</summary>
internal sealed class BuildOrigins
{
    private readonly List<SceneObject> _order;
    private readonly Dictionary<SceneObject, (string Path, string? Template)> _objects;
    private readonly Dictionary<Component, string> _components;
    private readonly string? _template;

    public BuildOrigins()
        : this([], new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance), null)
    {
    }

    private BuildOrigins(List<SceneObject> order, Dictionary<SceneObject, (string, string?)> objects, Dictionary<Component, string> components, string? template)
    {
        _order = order;
        _objects = objects;
        _components = components;
        _template = template;
    }

    /// <summary>Every object noted, in the order first noted (a template's insides before the object that holds it).</summary>
    public IReadOnlyList<SceneObject> Objects => _order;

    /// <summary>The same record, for the objects of a template instantiated inside this file.</summary>
    public BuildOrigins Nested(string template) => new(_order, _objects, _components, _template ?? template);

    /// <summary>Notes where <paramref name="obj"/> was written; a later note (a template's top, named by its instance) wins.</summary>
    public void Note(SceneObject obj, string path)
    {
        if (!_objects.ContainsKey(obj))
        {
            _order.Add(obj);
        }

        _objects[obj] = (path, _template);
    }

    public void Note(Component component, string path) => _components[component] = path;

    public string? PathOf(SceneObject obj) => _objects.TryGetValue(obj, out var origin) ? origin.Path : null;

    public string? PathOf(Component component) => _components.GetValueOrDefault(component);

    public string? TemplateOf(SceneObject obj) => _objects.TryGetValue(obj, out var origin) ? origin.Template : null;
}
