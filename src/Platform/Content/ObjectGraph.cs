/*
 * Turns checked plans into live scene objects, and defines the plan records that describe them.
 * Build goes over the plans in three passes that share arrays indexed like Objects: create or
 * instantiate, then parent, place and add components, then set fields and apply overrides.
 * CheckBuilt runs last, on the finished values. A plan with a template first builds that
 * template's own graph through the same method, so nested objects are complete before this graph
 * changes them. ObjectGraphCompiler fills the plans and reports bad input, so Build relies on
 * their indexes and types.
 */
using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// A checked, ready-to-build list of objects from one scene or template file. Building it creates every object
/// dormant, parents them, adds components and only then sets fields, so references may point anywhere in the file.
/// </summary>
internal sealed class ObjectGraph(ObjectPlan[] objects, string file = "", string path = "$.objects")
{
    /// <summary>
    /// Position is identity here: Parent and the arrays in Build index into this list, and an
    /// override's ObjectIndex does so in the template's graph, so the order must stay as compiled.
    /// </summary>
    public ObjectPlan[] Objects { get; } = objects;

    /// <summary>The content file the graph came from, for error messages.</summary>
    public string File { get; } = file;

    /// <summary>Builds the objects into <paramref name="scene"/>; roots go under <paramref name="parent"/>. A failure destroys what was made.</summary>
    public SceneObject[] Build(Scene scene, Transform? parent) => Build(scene, parent, null, path);

    /// <summary>As <see cref="Build(Scene, Transform?)"/>, noting in <paramref name="origins"/> where each object and component was written, under <paramref name="at"/>.</summary>
    public SceneObject[] Build(Scene scene, Transform? parent, BuildOrigins? origins, string at)
    {
        var objects = new SceneObject[Objects.Length];
        // Holds the whole template instance for plan i, in the template graph's order, so
        // overrides can reach inner objects; it stays null for a plain object.
        var nested = new SceneObject[Objects.Length][];
        var components = new Component[Objects.Length][];
        try
        {
            // Objects are created in a pass of their own because Parent may point at a later
            // index.
            for (var i = 0; i < Objects.Length; i++)
            {
                var plan = Objects[i];
                if (plan.Template is not null)
                {
                    // The parent is null because the second pass places the top object. The path
                    // handed down makes inner entries read like "$.objects[3](template Door)[1]".
                    nested[i] = plan.Template.Graph.Build(scene, null, origins?.Nested(plan.Template.Name), $"{at}[{i}](template {plan.Template.Name})");
                    var top = nested[i][plan.Template.RootIndex];
                    if (plan.Name is not null)
                    {
                        top.Name = plan.Name;
                    }

                    if (plan.Active is { } active)
                    {
                        top.SetActive(active);
                    }

                    objects[i] = top;
                }
                else
                {
                    // The compiler refuses a plan with neither name nor template, so Name is set
                    // here. A missing active value means true for a plain object, while a template
                    // instance keeps its top's state.
                    objects[i] = scene.CreateObject(plan.Name!, null, plan.Active ?? true);
                }

                var obj = objects[i];
                if (plan.Tag is not null)
                {
                    obj.Tag = plan.Tag;
                }

                if (plan.Layer is { } layer)
                {
                    obj.Layer = layer;
                }
            }

            for (var i = 0; i < Objects.Length; i++)
            {
                var plan = Objects[i];
                var t = objects[i].Transform;
                // An index of -1 means no parent in this file, so the object goes under the
                // caller's parent, or gets none when that is null too.
                var newParent = plan.Parent >= 0 ? objects[plan.Parent].Transform : parent;
                if (newParent is not null)
                {
                    // Local values are relative to the new parent, so keepWorld is off and the
                    // assignments below replace only those the plan gives.
                    t.SetParent(newParent, keepWorld: false);
                }

                if (plan.Position is { } p)
                {
                    t.LocalPosition = p;
                }

                if (plan.Rotation is { } r)
                {
                    t.LocalRotation = r;
                }

                if (plan.Scale is { } s)
                {
                    t.LocalScale = s;
                }

                components[i] = new Component[plan.Components.Length];
                for (var k = 0; k < plan.Components.Length; k++)
                {
                    // With nonPublic a component's parameterless constructor need not be public.
                    // Abstract types, which Activator cannot create, were refused by the compiler.
                    var component = (Component)Activator.CreateInstance(plan.Components[k].Type, nonPublic: true)!;
                    component.Enabled = plan.Components[k].Enabled;
                    components[i][k] = objects[i].AddComponent(component);
                    origins?.Note(component, $"{at}[{i}].components[{k}]");
                }

                origins?.Note(objects[i], $"{at}[{i}]");
            }

            var context = new BuildContext(objects);
            // Fields wait until every object has its declared components, since a value may refer
            // to any of them. Within one object the declared components are filled before its
            // overrides run.
            for (var i = 0; i < Objects.Length; i++)
            {
                var plan = Objects[i];
                for (var k = 0; k < plan.Components.Length; k++)
                {
                    foreach (var field in plan.Components[k].Fields)
                    {
                        field.Apply(components[i][k], context);
                    }
                }

                foreach (var change in plan.Overrides)
                {
                    // Only plans with a template get overrides, so nested[i] is set. Without Add,
                    // the compiler has already matched the type against the template's components
                    // on that object, so the lookup is expected to succeed.
                    var target = change.Add
                        ? nested[i][change.ObjectIndex].AddComponent((Component)Activator.CreateInstance(change.ComponentType, nonPublic: true)!)
                        : nested[i][change.ObjectIndex].GetComponent(change.ComponentType)!;
                    if (change.Add)
                    {
                        origins?.Note(target, $"{at}[{i}].overrides.{change.Key}");
                    }

                    foreach (var field in change.Fields)
                    {
                        field.Apply(target, context);
                    }

                    // Null means the override says nothing about it, and the component stays as it
                    // is.
                    if (change.Enabled is { } enabled)
                    {
                        target.Enabled = enabled;
                    }
                }
            }

            // Called inside the try so that a refused component also takes the built objects down
            // with it.
            CheckBuilt(components);
            return objects;
        }
        catch
        {
            // If the first pass fails at index 2 of 5, entries 2 to 4 are still null. A template
            // whose own Build failed has already run this cleanup for its objects before the
            // exception arrives here.
            foreach (var obj in objects)
            {
                if (obj is not null)
                {
                    scene.Engine.Lifecycle.DestroyNow(obj);
                }
            }

            throw;
        }
    }

    /// <summary>Refuses the build when a built component's actions or bindings name something that is not there.</summary>
    private void CheckBuilt(Component[][] components)
    {
        // One list serves all components and is cleared for each, so a message never mixes two of
        // them.
        var problems = new List<string>();
        for (var i = 0; i < Objects.Length; i++)
        {
            for (var k = 0; k < Objects[i].Components.Length; k++)
            {
                var component = components[i][k];
                problems.Clear();
                if (component is IContentChecked checkedComponent)
                {
                    checkedComponent.CheckContent(problems);
                }

                foreach (var field in Objects[i].Components[k].Fields)
                {
                    // Reads the built value back from the component, for the fields the file sets.
                    // Null and values of other types match no case and pass.
                    switch (field.Field.GetValue(component))
                    {
                        case Events.ConfiguredActionList list:
                            problems.AddRange(list.Validate().Select(p => $"{field.Field.Name}: {p}"));
                            break;
                        // Bind gives null when the action resolves, otherwise the text of the
                        // problem.
                        case Events.ConfiguredAction action when action.Bind() is { } problem:
                            problems.Add($"{field.Field.Name}: {problem}");
                            break;
                    }
                }

                if (problems.Count > 0)
                {
                    // The first component with problems ends the check, with all its problems in
                    // one message. The place uses the graph's own path, not the one passed to
                    // Build, because it must be read together with File: for a nested template
                    // both name the template.
                    throw new ContentException(File, $"{path}[{i}].components[{k}]", string.Join("; ", problems));
                }
            }
        }
    }
}

/// <summary>One object of a graph. Null values leave what the object (or its template) already has.</summary>
internal sealed class ObjectPlan
{
    public string? Id { get; init; }

    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    /// <summary>
    /// Index into the graph's Objects; -1 when the file names no parent.
    /// </summary>
    public int Parent { get; set; } = -1;

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public JsonObjectTemplate? Template { get; set; }

    /// <summary>
    /// Components declared on the object itself; for a template instance they are added to the top
    /// after the template's own.
    /// </summary>
    public ComponentPlan[] Components { get; set; } = [];

    public OverridePlan[] Overrides { get; set; } = [];
}

/// <summary>
/// A component to create, with only the fields the file sets; the rest keep what the constructor
/// gave them.
/// </summary>
internal sealed record ComponentPlan(Type Type, bool Enabled, FieldAssignment[] Fields);

/// <summary>Field changes to the first <see cref="ComponentType"/> on object <see cref="ObjectIndex"/> of an instantiated template.</summary>
internal sealed record OverridePlan(int ObjectIndex, Type ComponentType, FieldAssignment[] Fields, bool Add = false, bool? Enabled = null, string Key = "");
