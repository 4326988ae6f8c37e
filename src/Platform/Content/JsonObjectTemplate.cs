using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// An object template read from <c>templates/Name.json</c>: an <c>"objects"</c> array like a scene's, with exactly
/// one root, the top object. Instantiate it through <see cref="Scene.Instantiate"/> so its components are injected.
/// </summary>
public sealed class JsonObjectTemplate : ObjectTemplate
{
    private readonly Dictionary<string, int> _ids;

    internal JsonObjectTemplate(string name, ObjectGraph graph, int rootIndex)
    {
        Name = name;
        Graph = graph;
        RootIndex = rootIndex;
        _ids = graph.Objects.Select((o, i) => (o.Id, i)).Where(p => p.Id is not null).ToDictionary(p => p.Id!, p => p.i, StringComparer.Ordinal);
        RootComponentTypes = ComponentTypesOf(rootIndex);
        Depth = 1 + graph.Objects.Select(o => o.Template?.Depth ?? 0).DefaultIfEmpty(0).Max();
    }

    /// <summary>Templates nested in one another, this one included: 1 for a template that uses none.</summary>
    public int Depth { get; }

    public override string Name { get; }

    /// <summary>The ids of the template's objects, as overrides name them.</summary>
    public IEnumerable<string> ObjectIds => _ids.Keys;

    internal ObjectGraph Graph { get; }

    internal int RootIndex { get; }

    internal List<Type> RootComponentTypes { get; }

    internal bool TryFindObject(string id, out int index) => _ids.TryGetValue(id, out index);

    internal List<Type> ComponentTypesOf(int index)
    {
        var plan = Graph.Objects[index];
        var types = plan.Template?.RootComponentTypes.ToList() ?? [];
        types.AddRange(plan.Components.Select(c => c.Type));
        return types;
    }

    protected internal override SceneObject Build(Scene scene, Transform? parent) => Graph.Build(scene, parent)[RootIndex];
}
