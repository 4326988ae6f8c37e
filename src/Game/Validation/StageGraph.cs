/*
 * Turns one scene or template JSON file into a flat list of objects that the checks query by
 * component type, name or reference. Read and ReadTemplate load the file, then AddObjects walks
 * its array and calls itself for a template instance, so the template's objects join the same list
 * and key table. ResolveParents runs last, when the whole graph has its keys. WorldPosition and
 * ActiveInHierarchy follow the parent links, so they need a finished graph.
 */
using System.Numerics;
using System.Text.Json;
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;

namespace Orvo.Validation;

/// <summary>
/// A scene file read for the game's rules: every object, template instances expanded (their overrides applied),
/// with its world position at rest and its components as written. Broken files give a partial graph; the loader's
/// own checks report why.
/// </summary>
internal sealed class StageGraph
{
    /// <summary>
    /// Top-level objects are at depth 0, and an instance at depth 8 stays in the graph without its
    /// template's content. This limit ends the recursion when a template contains itself.
    /// </summary>
    private const int MaxTemplateDepth = 8;

    /// <summary>
    /// Keyed by scope plus id: object "hand" inside the top-level instance "arm" is "arm/hand".
    /// When a key repeats, the first object keeps it. An object that has no id is still listed in
    /// _objects.
    /// </summary>
    private readonly Dictionary<string, StageObject> _byKey = new(StringComparer.Ordinal);
    private readonly List<StageObject> _objects = [];
    private readonly ContentSet _content;

    private StageGraph(ContentSet content, string file, JsonElement root)
    {
        _content = content;
        File = file;
        Root = root;
    }

    public string File { get; }

    public ContentSet Content => _content;

    public JsonElement Root { get; }

    public IReadOnlyList<StageObject> Objects => _objects;

    /// <summary>Reads <c>scenes/name.json</c>; null when the file is missing or not valid JSON.</summary>
    public static StageGraph? Read(ContentSet content, string scene)
    {
        var problems = new List<ContentProblem>();
        if (!content.Files.TryRead(ContentFolder.ScenesFolder, scene, problems, out var root) || root.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var graph = new StageGraph(content, ContentFolder.RelativePath(ContentFolder.ScenesFolder, scene), root);
        if (root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
        {
            graph.AddObjects(objects, "$.objects", scope: "", instanceRoot: null, depth: 0);
        }

        // Has to follow AddObjects, because a child may be declared before its parent.
        graph.ResolveParents();
        return graph;
    }

    /// <summary>Reads <c>templates/name.json</c> as a graph of its own objects; null when missing or not valid JSON.</summary>
    public static StageGraph? ReadTemplate(ContentSet content, string template)
    {
        var problems = new List<ContentProblem>();
        if (!content.Files.TryRead(ContentFolder.TemplatesFolder, template, problems, out var root) || root.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var graph = new StageGraph(content, ContentFolder.RelativePath(ContentFolder.TemplatesFolder, template), root);
        if (root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
        {
            graph.AddObjects(objects, "$.objects", scope: "", instanceRoot: null, depth: 0);
        }

        graph.ResolveParents();
        return graph;
    }

    /// <summary>The object a reference written in <paramref name="from"/>'s file resolves to (<c>@id</c> or <c>@id/Type</c>).</summary>
    public StageObject? Resolve(StageComponent from, JsonElement reference)
    {
        if (reference.ValueKind != JsonValueKind.String || reference.GetString() is not { } text || !text.StartsWith('@'))
        {
            return null;
        }

        var id = text[1..];
        var slash = id.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            id = id[..slash];
        }

        return _byKey.GetValueOrDefault(from.Scope + id);
    }

    public IEnumerable<(StageObject Owner, StageComponent Component)> ComponentsOfType(string type) =>
        _objects.SelectMany(o => o.Components.Where(c => c.Type == type).Select(c => (o, c)));

    public StageObject? FindByName(string name) => _objects.FirstOrDefault(o => o.Name == name);

    private void AddObjects(JsonElement objects, string path, string scope, StageObject? instanceRoot, int depth)
    {
        var i = -1;
        foreach (var item in objects.EnumerateArray())
        {
            // Counts skipped entries too, so the index in the path matches the position in the
            // file.
            i++;
            if (item.ValueKind != JsonValueKind.Object)
            {
                continue;
            }

            var at = $"{path}[{i}]";
            var id = item.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.String ? idValue.GetString() : null;
            // The first entry of a template is its root, which is merged into the instance instead
            // of becoming an object of its own.
            var isTemplateRoot = instanceRoot is not null && i == 0;
            var obj = isTemplateRoot ? instanceRoot! : new StageObject(scope, id, at);
            if (!isTemplateRoot)
            {
                _objects.Add(obj);
                if (id is not null)
                {
                    _byKey.TryAdd(scope + id, obj);
                }
            }
            else if (id is not null)
            {
                // Gives the instance a second key. Instance "arm" whose template root is "base" is
                // "arm" to the outer file and "arm/base" inside, so the template's objects can
                // name their root as parent.
                _byKey.TryAdd(scope + id, obj);
            }

            // For a template root this scope is the inner one, while obj.Scope stays the outer
            // one. Its components were written in the template, so their references have to
            // resolve there.
            obj.Read(item, isTemplateRoot, scope);
            if (item.TryGetProperty("template", out var template) && template.ValueKind == JsonValueKind.String
                && depth < MaxTemplateDepth && _content.Templates.Contains(template.GetString()!))
            {
                var problems = new List<ContentProblem>();
                var name = template.GetString()!;
                if (_content.Files.TryRead(ContentFolder.TemplatesFolder, name, problems, out var templateRoot)
                    && templateRoot.TryGetProperty("objects", out var inner) && inner.ValueKind == JsonValueKind.Array)
                {
                    // Keeps the ids of two instances of one template apart. At the top level,
                    // instance "arm" gives "arm/", and an instance without an id at index 3 gives
                    // "#3/".
                    var innerScope = $"{scope}{id ?? $"#{i}"}/";
                    // Comes before the overrides, since they look up objects and components that
                    // this call adds. Nested instances get their overrides during the call, so the
                    // outer file's values are applied last.
                    AddObjects(inner, $"{at}(template {name})", innerScope, obj, depth + 1);
                    if (item.TryGetProperty("overrides", out var overrides) && overrides.ValueKind == JsonValueKind.Object)
                    {
                        ApplyOverrides(obj, innerScope, overrides);
                    }
                }
            }
        }
    }

    private void ApplyOverrides(StageObject instance, string innerScope, JsonElement overrides)
    {
        foreach (var member in overrides.EnumerateObject())
        {
            var slash = member.Name.IndexOf('/', StringComparison.Ordinal);
            // "BoxCollider" addresses the instance itself, "hand/BoxCollider" the object hand of
            // its template. Without a slash the index is -1, so the type on the next line starts
            // at character 0 and is the whole name.
            var target = slash < 0 ? instance : _byKey.GetValueOrDefault(innerScope + member.Name[..slash]);
            var type = member.Name[(slash + 1)..];
            if (target?.Components.FirstOrDefault(c => c.Type == type) is { } component && member.Value.ValueKind == JsonValueKind.Object)
            {
                component.Override(member.Value);
            }
        }
    }

    private void ResolveParents()
    {
        foreach (var obj in _objects)
        {
            if (obj.ParentId is { } parent)
            {
                // Looked up in the object's own scope. An unknown id leaves Parent null, and the
                // object then counts as a root.
                obj.Parent = _byKey.GetValueOrDefault(obj.Scope + parent);
            }
        }
    }

    /// <summary>Position of <paramref name="obj"/> in the world at load, through its parents' positions, rotations and scales.</summary>
    public static Vector3 WorldPosition(StageObject obj)
    {
        // Starts at the object's own origin and maps the point one frame outwards per step. A
        // child at (1, 0, 0) under an unrotated parent at (5, 0, 0) with scale 2 gives (1, 0, 0),
        // then (5, 0, 0) + (2, 0, 0) = (7, 0, 0). The seen set ends the walk if the parents form a
        // loop.
        var p = Vector3.Zero;
        var seen = new HashSet<StageObject>();
        for (var o = obj; o is not null && seen.Add(o); o = o.Parent)
        {
            p = o.LocalPosition + Vector3.Transform(p * o.LocalScale, o.LocalRotation);
        }

        return p;
    }

    /// <summary>True when <paramref name="obj"/> and every parent are active at load.</summary>
    public static bool ActiveInHierarchy(StageObject obj)
    {
        var seen = new HashSet<StageObject>();
        for (var o = obj; o is not null && seen.Add(o); o = o.Parent)
        {
            if (!o.Active)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Three numbers are read as Euler angles and four as a quaternion in x, y, z, w order,
    /// normalised because a non-unit one would distort the points it turns. Other values give no
    /// rotation.
    /// </summary>
    internal static Quaternion ReadRotation(JsonElement value) =>
        value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 && value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number)
            ? EulerAngles.ToQuaternion(ReadVector(value))
            : value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 4 && value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number)
                ? Quaternion.Normalize(new Quaternion(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle(), value[3].GetSingle()))
                : Quaternion.Identity;

    /// <summary>Two or three numbers as a vector (z 0 when two); false for anything else.</summary>
    internal static bool TryVector(JsonElement value, out Vector3 vector)
    {
        vector = default;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 2 or > 3 || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
        {
            return false;
        }

        vector = new Vector3(value[0].GetSingle(), value[1].GetSingle(), value.GetArrayLength() == 3 ? value[2].GetSingle() : 0f);
        return true;
    }

    internal static Vector3 ReadVector(JsonElement value) => TryVector(value, out var v) ? v : Vector3.Zero;
}
