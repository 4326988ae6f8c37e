/*
 * Compiles the objects array of a scene or template in two passes over the same items. The first
 * reads ids, loads templates and resolves component types into a dictionary shared through the
 * context; the second, CompileObject, fills each ObjectPlan and can therefore resolve parents and
 * references that point forward. CheckParentCycles needs the parents from the second pass and so
 * runs last. Errors are reported to the context and work goes on, so one run lists many problems,
 * but a single one is enough to withhold the graph.
 */
using System.Text.Json;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>Checks an <c>"objects"</c> array and compiles it into an <see cref="ObjectGraph"/>, reporting every problem found.</summary>
internal static class ObjectGraphCompiler
{
    /// <summary>
    /// Serves both as the list of accepted keys and as the candidates for the spelling hint, so a
    /// new object key must be added here as well as read below.
    /// </summary>
    private static readonly string[] s_objectKeys = ["id", "name", "tag", "layer", "active", "parent", "transform", "components", "template", "overrides"];
    private static readonly string[] s_transformKeys = ["position", "rotation", "scale"];

    /// <summary>Compiles <paramref name="array"/> at <paramref name="path"/>; null when any problem was reported.</summary>
    public static ObjectGraph? Compile(JsonElement array, string path, CompileContext context)
    {
        // The problem list may already hold entries from elsewhere, so success is judged by
        // whether the count grew during this call.
        var before = context.ProblemCount;
        if (array.ValueKind != JsonValueKind.Array)
        {
            context.Report(path, $"expected an array of objects, found {ValueCompiler.Found(array)}");
            return null;
        }

        var items = array.EnumerateArray().ToArray();
        var plans = new ObjectPlan[items.Length];
        var objects = new Dictionary<string, ObjectInfo>(StringComparer.Ordinal);
        // Carries each object's resolved component types from the first pass to the second, so
        // they are looked up and reported once.
        var pending = new List<PendingComponent>[items.Length];
        // The context gets the same dictionary that the first pass fills. It stays there after
        // this method returns, and a scene's installers are compiled with that context afterwards.
        context.Objects = objects;

        // First pass: ids, templates and component types, so references can be checked in the second.
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var at = $"{path}[{i}]";
            // A plan and an empty pending list are stored even for an item that is not an object,
            // so that plan indexes match JSON indexes and the later loops meet no null.
            plans[i] = new ObjectPlan { Id = ReadId(item, at, context) };
            pending[i] = [];
            // Lists the component types the built object will carry, the template top's first and
            // then its own, which is the order Build adds them in.
            var types = new List<Type>();
            if (item.ValueKind != JsonValueKind.Object)
            {
                context.Report(at, $"expected an object, found {ValueCompiler.Found(item)}");
                continue;
            }

            foreach (var member in item.EnumerateObject())
            {
                if (Array.IndexOf(s_objectKeys, member.Name) < 0)
                {
                    context.Report($"{at}.{member.Name}", $"unknown object field \"{member.Name}\"{NameHints.Closest(member.Name, s_objectKeys)}");
                }
            }

            if (item.TryGetProperty("template", out var templateName))
            {
                if (templateName.ValueKind != JsonValueKind.String)
                {
                    context.Report($"{at}.template", $"expected a template name, found {ValueCompiler.Found(templateName)}");
                }
                else if (context.Content.Templates.TryGet(templateName.GetString()!, context.Problems, context.File, $"{at}.template") is { } template)
                {
                    plans[i].Template = template;
                    types.AddRange(template.RootComponentTypes);
                }
            }

            if (item.TryGetProperty("components", out var components))
            {
                pending[i] = ReadComponentTypes(components, $"{at}.components", context);
                types.AddRange(pending[i].Select(c => c.Type));
            }

            // The first object with an id keeps it and a later one is reported. An object without
            // an id is left out of the dictionary and cannot be named as a parent.
            if (plans[i].Id is { } id && !objects.TryAdd(id, new ObjectInfo(i, types)))
            {
                context.Report($"{at}.id", $"duplicate id \"{id}\"; ids must be unique in the file");
            }
        }

        // Items that are not objects were reported in the first pass and are skipped here.
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].ValueKind == JsonValueKind.Object)
            {
                CompileObject(items[i], $"{path}[{i}]", plans[i], pending[i], objects, context);
            }
        }

        CheckParentCycles(plans, path, context);
        // The graph keeps the file and path, which it needs to name the place when a built
        // component is refused.
        return context.ProblemCount == before ? new ObjectGraph(plans, context.File, path) : null;
    }

    /// <summary>
    /// A missing id is allowed and gives null without a report, but an explicit null is reported as
    /// a wrong value.
    /// </summary>
    private static string? ReadId(JsonElement item, string at, CompileContext context)
    {
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("id", out var id))
        {
            return null;
        }

        // Override keys are split at the first slash, so an id "a/b" in the key "a/b/Light" would
        // be read as object "a" with type "b/Light". A leading '@' is the reference mark, which
        // the parent lookup strips.
        if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } text || text.Contains('/', StringComparison.Ordinal) || text.StartsWith('@'))
        {
            context.Report($"{at}.id", $"expected a non-empty id without '/' or a leading '@', found {ValueCompiler.Found(id)}");
            return null;
        }

        return text;
    }

    /// <summary>
    /// Resolves the types only and leaves the fields for the second pass, when all ids are known.
    /// Each skipped entry is reported, so in a graph that gets built a component's position equals
    /// its JSON index, as Build assumes when it writes paths.
    /// </summary>
    private static List<PendingComponent> ReadComponentTypes(JsonElement components, string path, CompileContext context)
    {
        var result = new List<PendingComponent>();
        if (components.ValueKind != JsonValueKind.Array)
        {
            context.Report(path, $"expected an array of components, found {ValueCompiler.Found(components)}");
            return result;
        }

        var i = 0;
        foreach (var component in components.EnumerateArray())
        {
            // The counter moves on for skipped entries too, so a bad entry at 1 leaves the next
            // one correctly at 2.
            var at = $"{path}[{i++}]";
            if (component.ValueKind != JsonValueKind.Object || !component.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                context.Report(component.ValueKind == JsonValueKind.Object ? $"{at}.type" : at, "expected a component with a \"type\" naming its class");
                continue;
            }

            if (!context.Content.Types.TryResolve(typeName.GetString()!, typeof(Component), out var type, out var error))
            {
                context.Report($"{at}.type", error);
                continue;
            }

            // Build creates the component through Activator, which throws for an abstract class.
            if (type.IsAbstract)
            {
                context.Report($"{at}.type", $"{type.Name} is abstract and cannot be created");
                continue;
            }

            result.Add(new PendingComponent(type, component, at));
        }

        return result;
    }

    /// <summary>
    /// Fills the plan in place, relying on the template and id set by the first pass. A bad value
    /// is reported and its property keeps the default, so the remaining keys are still checked.
    /// </summary>
    private static void CompileObject(JsonElement item, string at, ObjectPlan plan, List<PendingComponent> pending, Dictionary<string, ObjectInfo> objects, CompileContext context)
    {
        // The id stands in for a missing name only on a plain object: { "id": "door" } is named
        // "door", but with a template the name stays null and the template top's name is kept.
        plan.Name = ReadString(item, "name", at, context) ?? (plan.Template is null ? plan.Id : null);
        if (plan.Name is null && plan.Template is null)
        {
            context.Report($"{at}.name", "expected a \"name\" (or an \"id\" to name the object after)");
        }

        plan.Tag = ReadString(item, "tag", at, context);
        // Null means no tag was given and is fine; only an empty string is refused.
        if (plan.Tag is { Length: 0 })
        {
            context.Report($"{at}.tag", "expected a tag name, found an empty string");
        }

        if (item.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for a value such as 2.5, which is then reported like 32 or -1.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var n) && n is >= 0 and <= 31)
            {
                plan.Layer = n;
            }
            else
            {
                context.Report($"{at}.layer", $"expected a layer number from 0 to 31, found {ValueCompiler.Found(layer)}");
            }
        }

        if (item.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                plan.Active = active.GetBoolean();
            }
            else
            {
                context.Report($"{at}.active", $"expected true or false, found {ValueCompiler.Found(active)}");
            }
        }

        // An explicit null means the same as leaving the key out: the object has no parent in this
        // file.
        if (item.TryGetProperty("parent", out var parent) && parent.ValueKind != JsonValueKind.Null)
        {
            var parentId = parent.ValueKind == JsonValueKind.String ? parent.GetString()!.TrimStart('@') : null;
            if (parentId is not null && objects.TryGetValue(parentId, out var info))
            {
                // The parent may stand later in the file, or even be this object;
                // CheckParentCycles catches the latter.
                plan.Parent = info.Index;
            }
            else
            {
                context.Report($"{at}.parent", $"expected the id of an object in this file, found {ValueCompiler.Found(parent)}{(parentId is null ? "" : NameHints.Closest(parentId, objects.Keys))}");
            }
        }

        if (item.TryGetProperty("transform", out var transform))
        {
            ReadTransform(transform, $"{at}.transform", plan, context);
        }

        var compiled = new List<ComponentPlan>();
        foreach (var (type, component, cat) in pending)
        {
            // Components are enabled unless the file says otherwise.
            var enabled = true;
            if (component.TryGetProperty("enabled", out var enabledValue))
            {
                if (enabledValue.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    enabled = enabledValue.GetBoolean();
                }
                else
                {
                    context.Report($"{cat}.enabled", $"expected true or false, found {ValueCompiler.Found(enabledValue)}");
                }
            }

            // Passes along "type" and "enabled", the two keys of a component that are not fields
            // and have been read already.
            var fields = ValueCompiler.CompileFields(type, component, cat, context, "type", "enabled");
            compiled.Add(new ComponentPlan(type, enabled, [.. fields]));
        }

        plan.Components = [.. compiled];

        if (item.TryGetProperty("overrides", out var overrides))
        {
            plan.Overrides = ReadOverrides(overrides, $"{at}.overrides", plan.Template, context);
        }
    }

    /// <summary>
    /// <c>"overrides": { "Type": { fields }, "innerId/Type": { fields } }</c>: set fields of the first component of
    /// that type on the template's top object, or on the template's object with id <c>innerId</c>. A type written
    /// <c>+Type</c> adds a new component of that type there instead, with the given fields.
    /// </summary>
    private static OverridePlan[] ReadOverrides(JsonElement overrides, string path, JsonObjectTemplate? template, CompileContext context)
    {
        // Build applies overrides to the objects of the template instance, which a plain object
        // does not have.
        if (template is null)
        {
            context.Report(path, "overrides need a \"template\" on the same object");
            return [];
        }

        if (overrides.ValueKind != JsonValueKind.Object)
        {
            context.Report(path, $"expected an object of \"Type\" or \"innerId/Type\" keys, found {ValueCompiler.Found(overrides)}");
            return [];
        }

        var result = new List<OverridePlan>();
        foreach (var member in overrides.EnumerateObject())
        {
            var at = $"{path}.{member.Name}";
            var slash = member.Name.IndexOf('/', StringComparison.Ordinal);
            // Starts as the template's top. Without a slash the && below stops before
            // TryFindObject, so this value stands; with one, the lookup replaces it. Only ids from
            // the template's own file are found, not those inside templates it nests.
            var objectIndex = template.RootIndex;
            if (slash >= 0 && !template.TryFindObject(member.Name[..slash], out objectIndex))
            {
                context.Report(at, $"template \"{template.Name}\" has no object with id \"{member.Name[..slash]}\"");
                continue;
            }

            // Without a slash the index is -1, so the slice starts at 0 and takes the whole key.
            // For "lamp/+Light" it gives "+Light", which then becomes an added Light on the object
            // lamp.
            var typeName = member.Name[(slash + 1)..];
            var add = typeName.StartsWith('+');
            if (add)
            {
                typeName = typeName[1..];
            }

            if (!context.Content.Types.TryResolve(typeName, typeof(Component), out var type, out var error))
            {
                context.Report(at, error);
                continue;
            }

            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                context.Report(at, $"expected an object of field values, found {ValueCompiler.Found(member.Value)}");
                continue;
            }

            if (add)
            {
                if (type.IsAbstract)
                {
                    context.Report(at, $"{type.Name} is abstract; expected a concrete component type to add");
                    continue;
                }

                // An added component need not exist in the template, so this comes before the
                // check for a match. Enabled stays null here, and Build then leaves the new
                // component's state alone.
                result.Add(new OverridePlan(objectIndex, type, [.. ValueCompiler.CompileFields(type, member.Value, at, context)], Add: true, Key: member.Name));
                continue;
            }

            // The key may name a base class: "Light" matches an object that carries a type derived
            // from it. The types come from the template's plans, so nothing has to be built for
            // the check.
            if (!template.ComponentTypesOf(objectIndex).Any(type.IsAssignableFrom))
            {
                context.Report(at, $"template \"{template.Name}\" has no {type.Name} on that object");
                continue;
            }

            // Fields are checked against the component actually there, so a base type key still reaches derived fields.
            var actual = template.ComponentTypesOf(objectIndex).First(type.IsAssignableFrom);
            // Three states are needed: true, false, and null for leaving the template's setting
            // alone.
            bool? enabled = null;
            if (member.Value.TryGetProperty("enabled", out var enabledValue))
            {
                if (enabledValue.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    enabled = enabledValue.GetBoolean();
                }
                else
                {
                    context.Report($"{at}.enabled", $"expected true or false, found {ValueCompiler.Found(enabledValue)}");
                }
            }

            // Stores the concrete type found, not the one in the key. No component before it
            // matched the key's type, so none before it can be of this narrower type either, and a
            // first-match lookup at build time lands on the same component.
            result.Add(new OverridePlan(objectIndex, actual, [.. ValueCompiler.CompileFields(actual, member.Value, at, context, "enabled")], Enabled: enabled, Key: member.Name));
        }

        return [.. result];
    }

    /// <summary>
    /// Sets only the parts the file gives. The others stay null in the plan, so a template instance
    /// keeps its top's values for them.
    /// </summary>
    private static void ReadTransform(JsonElement transform, string at, ObjectPlan plan, CompileContext context)
    {
        if (transform.ValueKind != JsonValueKind.Object)
        {
            context.Report(at, $"expected an object with position, rotation and scale, found {ValueCompiler.Found(transform)}");
            return;
        }

        foreach (var member in transform.EnumerateObject())
        {
            var mat = $"{at}.{member.Name}";
            switch (member.Name)
            {
                // The guard does the reading: the case is taken only when the value parses as
                // exactly three numbers.
                case "position" when ValueCompiler.TryFloats(member.Value, 3, 3, mat, context, out var p):
                    plan.Position = new(p[0], p[1], p[2]);
                    break;
                case "rotation" when ValueCompiler.TryRotation(member.Value, mat, context, out var r):
                    plan.Rotation = r;
                    break;
                // A single number scales evenly, so 2 becomes (2, 2, 2). This case stands before
                // the one that expects three numbers.
                case "scale" when member.Value.ValueKind == JsonValueKind.Number:
                    plan.Scale = new(member.Value.GetSingle());
                    break;
                case "scale" when ValueCompiler.TryFloats(member.Value, 3, 3, mat, context, out var s):
                    plan.Scale = new(s[0], s[1], s[2]);
                    break;
                // Reached when the key is known but its value did not parse. The helper above was
                // given the path and context for that, and without this case the key would also be
                // reported as unknown.
                case "position" or "rotation" or "scale":
                    break;
                default:
                    context.Report(mat, $"unknown transform field \"{member.Name}\"{NameHints.Closest(member.Name, s_transformKeys)}");
                    break;
            }
        }
    }

    /// <summary>
    /// Null means either that the key is missing, which is no problem, or that the value is not a
    /// string, which has been reported. An empty string is returned as it is, and the caller
    /// decides whether to accept it.
    /// </summary>
    private static string? ReadString(JsonElement item, string key, string at, CompileContext context)
    {
        if (!item.TryGetProperty(key, out var value))
        {
            return null;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString();
        }

        context.Report($"{at}.{key}", $"expected a string, found {ValueCompiler.Found(value)}");
        return null;
    }

    /// <summary>
    /// Walks up from each object. Parents in a loop would leave those objects without any root
    /// above them.
    /// </summary>
    private static void CheckParentCycles(ObjectPlan[] plans, string path, CompileContext context)
    {
        for (var i = 0; i < plans.Length; i++)
        {
            var steps = 0;
            for (var p = plans[i].Parent; p >= 0; p = plans[p].Parent)
            {
                // The first test finds a loop through object i, at once if it names itself. The
                // step limit ends a walk that enters a loop further up: with parents 0 to 1, 1 to
                // 2 and 2 to 1, the walk from 0 never returns to 0 and stops at the fourth step. A
                // chain without a loop among n objects takes at most n - 1 steps, so it never
                // reaches the limit.
                if (p == i || ++steps > plans.Length)
                {
                    context.Report($"{path}[{i}].parent", "the parent chain loops back to this object");
                    break;
                }
            }
        }
    }

    /// <summary>
    /// A component whose type is resolved but whose fields are not compiled yet. Path keeps the
    /// place in the JSON array, so later problems still point there.
    /// </summary>
    private readonly record struct PendingComponent(Type Type, JsonElement Json, string Path);
}
