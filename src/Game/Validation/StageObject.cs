/*
 * Collects what the JSON says about one object, possibly from several declarations. StageGraph
 * calls Read first with the object's own declaration and, for a template instance, again with the
 * template's root. The two private flags carry the memory between those calls, so a name or
 * transform set earlier stays. Parent is filled in afterwards by StageGraph, once the ids can be
 * looked up.
 */
using System.Numerics;
using System.Text.Json;

namespace Orvo.Validation;

/// <summary>One object of a <see cref="StageGraph"/>: what the file says about it, after template expansion.</summary>
internal sealed class StageObject(string scope, string? id, string path)
{
    /// <summary>
    /// Needed because Name starts as the id, so its value can't tell whether a declaration has set
    /// it.
    /// </summary>
    private bool _nameSet;
    /// <summary>
    /// Covers the transform as a whole: if the instance writes just a position, the template root's
    /// rotation and scale are not taken either.
    /// </summary>
    private bool _transformSet;

    /// <summary>The id prefix of the file or template instance the object was declared in.</summary>
    public string Scope { get; } = scope;

    public string? Id { get; } = id;

    /// <summary>JSON path of the declaration, for problem rows.</summary>
    public string Path { get; } = path;

    public string Name { get; private set; } = id ?? "";

    public string Tag { get; private set; } = "Untagged";

    public int Layer { get; private set; }

    /// <summary>
    /// Tells a written layer 0 from no layer at all, since Layer is 0 in both cases.
    /// </summary>
    public bool HasLayer { get; private set; }

    public bool Active { get; private set; } = true;

    public string? ParentId { get; private set; }

    /// <summary>
    /// Null for a root, and also when ParentId matches no object in the same scope.
    /// </summary>
    public StageObject? Parent { get; set; }

    public Vector3 LocalPosition { get; private set; }

    public Quaternion LocalRotation { get; private set; } = Quaternion.Identity;

    /// <summary>
    /// One factor for the three axes, so a scaled sphere stays a sphere.
    /// </summary>
    public float LocalScale { get; private set; } = 1f;

    /// <summary>
    /// An instance's own components come before those of its template root, so a search for the
    /// first of a type finds the instance's.
    /// </summary>
    public List<StageComponent> Components { get; } = [];

    public StageComponent? Component(string type) => Components.FirstOrDefault(c => c.Type == type);

    /// <summary>Reads a declaration; a template's root adds to its instance and never replaces what the instance set.</summary>
    public void Read(JsonElement item, bool asTemplateRoot, string componentScope)
    {
        if (item.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && !(asTemplateRoot && _nameSet))
        {
            Name = name.GetString()!;
            _nameSet = true;
        }

        if (item.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String)
        {
            Tag = tag.GetString()!;
        }

        if (item.TryGetProperty("layer", out var layer) && layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l))
        {
            Layer = l;
            HasLayer = true;
        }

        // Activity is the instance's choice: a false on the template root is passed over, and a
        // value other than false leaves the object active.
        if (item.TryGetProperty("active", out var active) && active.ValueKind is JsonValueKind.False && !asTemplateRoot)
        {
            Active = false;
        }

        // ParentId is later looked up in the instance's outer scope, where a parent id written
        // inside the template would not belong.
        if (!asTemplateRoot && item.TryGetProperty("parent", out var parent) && parent.ValueKind == JsonValueKind.String)
        {
            ParentId = parent.GetString();
        }

        if (item.TryGetProperty("transform", out var transform) && transform.ValueKind == JsonValueKind.Object && !(asTemplateRoot && _transformSet))
        {
            _transformSet = true;
            if (transform.TryGetProperty("position", out var p))
            {
                LocalPosition = StageGraph.ReadVector(p);
            }

            if (transform.TryGetProperty("rotation", out var r))
            {
                LocalRotation = StageGraph.ReadRotation(r);
            }

            if (transform.TryGetProperty("scale", out var s) && s.ValueKind == JsonValueKind.Number)
            {
                LocalScale = s.GetSingle();
            }
        }

        if (item.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var c in components.EnumerateArray())
            {
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String)
                {
                    Components.Add(new StageComponent(ShortName(type.GetString()!), c, componentScope, $"{Path}.components[{i}]"));
                }

                // Advances for skipped entries too, so the path index stays the position in the
                // array.
                i++;
            }
        }
    }

    // Content may name a type with its namespace; rules match on the class name.
    private static string ShortName(string type) => type[(type.LastIndexOf('.') + 1)..];
}
