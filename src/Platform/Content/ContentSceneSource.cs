using System.Text.Json;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// Scenes from <c>scenes/Name.json</c>. A file is checked as a whole (with the templates and assets it uses) and
/// compiled once; building it then only creates objects. A bad file throws a <see cref="ContentException"/> before
/// any object exists.
/// </summary>
/// <remarks>
/// A scene file is <c>{ "installers": [...], "objects": [...] }</c>. Installers are <c>"@id/Type"</c> components or
/// <c>"asset:Name"</c> assets implementing <see cref="IInstaller"/>, run in the listed order; without the key every
/// installer component runs in scene order. Each object has an optional <c>id</c> (unique in the file),
/// <c>name</c> (defaults to the id), <c>tag</c>, <c>layer</c> (0-31), <c>active</c>, <c>parent</c> (an id),
/// <c>transform</c> (<c>position</c>, <c>rotation</c> as Euler degrees or a quaternion, <c>scale</c> as three numbers
/// or one) and <c>components</c> (<c>{ "type": "Name", "enabled": false, ...fields }</c>). An object with a
/// <c>template</c> instantiates it in place: name, tag, layer, active and transform given here replace the
/// template top's, <c>components</c> are added to the top, and <c>overrides</c> (<c>{ "Type": {...},
/// "innerId/Type": {...} }</c>) set fields on the first such component of the top or of the template object
/// <c>innerId</c>. File order is scene order.
/// </remarks>
public sealed class ContentSceneSource : ISceneSource
{
    /// <summary>Top-level keys besides objects and installers that scene files may carry for other readers (the playtests' solution).</summary>
    private static readonly string[] s_extraKeys = ["solution"];

    private readonly ContentSet _content;
    private readonly Dictionary<string, CompiledScene> _compiled = new(StringComparer.Ordinal);

    internal ContentSceneSource(ContentSet content) => _content = content;

    public IReadOnlyList<string> Names => _content.Folder.Names(ContentFolder.ScenesFolder);

    public bool Contains(string name) => _content.Files.Exists(ContentFolder.ScenesFolder, name);

    public string? FileOf(string sceneName) => ContentFolder.RelativePath(ContentFolder.ScenesFolder, sceneName);

    public IReadOnlyList<IInstaller> Build(Scene scene)
    {
        var problems = new List<ContentProblem>();
        var compiled = TryCompile(scene.Name, problems) ?? throw problems[0].ToException();
        var objects = compiled.Graph.Build(scene, null);
        var context = new BuildContext(objects);
        if (compiled.Installers is null)
        {
            return scene.FindComponents<IInstaller>();
        }

        return compiled.Installers.Select(i => (IInstaller)i(context)!).ToList();
    }

    /// <summary>Checks scene <paramref name="name"/>, adding every problem found; null when there were any.</summary>
    internal CompiledScene? TryCompile(string name, List<ContentProblem> problems)
    {
        if (_compiled.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var file = ContentFolder.RelativePath(ContentFolder.ScenesFolder, name);
        if (!_content.Files.TryRead(ContentFolder.ScenesFolder, name, problems, out var root))
        {
            return null;
        }

        var context = new CompileContext(_content, file, problems);
        var before = problems.Count;
        if (root.ValueKind != JsonValueKind.Object)
        {
            context.Report("$", $"expected an object with \"objects\", found {ValueCompiler.Found(root)}");
            return null;
        }

        foreach (var member in root.EnumerateObject())
        {
            if (member.Name is not ("objects" or "installers") && Array.IndexOf(s_extraKeys, member.Name) < 0)
            {
                context.Report($"$.{member.Name}", $"unknown scene field \"{member.Name}\"{NameHints.Closest(member.Name, ["objects", "installers", .. s_extraKeys])}");
            }
        }

        var graph = root.TryGetProperty("objects", out var objects) ? ObjectGraphCompiler.Compile(objects, "$.objects", context) : new ObjectGraph([]);
        List<ValueFactory>? installers = null;
        if (root.TryGetProperty("installers", out var list))
        {
            context.Objects ??= [];
            if (list.ValueKind != JsonValueKind.Array)
            {
                context.Report("$.installers", $"expected an array of \"@id/Type\" or \"asset:Name\" references, found {ValueCompiler.Found(list)}");
            }
            else
            {
                installers = [];
                var i = 0;
                foreach (var item in list.EnumerateArray())
                {
                    var at = $"$.installers[{i++}]";
                    if (item.ValueKind == JsonValueKind.Null)
                    {
                        context.Report(at, "expected an installer reference, found null");
                    }
                    else if (ValueCompiler.Compile(typeof(IInstaller), item, at, context) is { } factory)
                    {
                        installers.Add(factory);
                    }
                }
            }
        }

        if (graph is null || problems.Count != before)
        {
            return null;
        }

        var result = new CompiledScene(graph, installers);
        _compiled[name] = result;
        return result;
    }

    internal void Clear() => _compiled.Clear();

    internal sealed record CompiledScene(ObjectGraph Graph, List<ValueFactory>? Installers);
}
