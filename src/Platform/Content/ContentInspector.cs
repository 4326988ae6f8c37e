using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// Builds scene and template files with the loader's own compile and build steps into scenes of an engine that is
/// never started, so content rules check exactly the objects a load would make. Owns that engine.
/// </summary>
public sealed class ContentInspector : IDisposable
{
    private readonly ContentSet _content;
    private readonly Engine _engine;
    private readonly Dictionary<string, InspectedScene?> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InspectedScene?> _templates = new(StringComparer.Ordinal);

    public ContentInspector(ContentSet content)
    {
        _content = content;
        _engine = new Engine(new EngineOptions { Scenes = content.Scenes, Assets = content.Assets });
    }

    public ContentSet Content => _content;

    /// <summary>Scene <paramref name="name"/> as built; null when it does not load (the validator's own pass reports why).</summary>
    public InspectedScene? Scene(string name) => Scene(name, []);

    /// <summary>Template <paramref name="name"/> built on its own; null when it does not load.</summary>
    public InspectedScene? Template(string name) => Template(name, []);

    /// <summary>Scene <paramref name="name"/> as built, or null after adding to <paramref name="problems"/> what the loader reports for it.</summary>
    internal InspectedScene? Scene(string name, List<ContentProblem> problems)
    {
        if (!_scenes.TryGetValue(name, out var inspected))
        {
            var compiled = _content.Scenes.TryCompile(name, problems);
            inspected = compiled is null ? null : Build(ContentFolder.ScenesFolder, name, compiled.Graph, problems);
            _scenes[name] = inspected;
        }

        return inspected;
    }

    internal InspectedScene? Template(string name, List<ContentProblem> problems)
    {
        if (!_templates.TryGetValue(name, out var inspected))
        {
            var file = ContentFolder.RelativePath(ContentFolder.TemplatesFolder, name);
            var template = _content.Templates.TryGet(name, problems, file, "$");
            inspected = template is null ? null : Build(ContentFolder.TemplatesFolder, name, template.Graph, problems);
            _templates[name] = inspected;
        }

        return inspected;
    }

    /// <summary>The data asset <paramref name="name"/> as the loader makes it, when it exists, loads and is a <typeparamref name="T"/>.</summary>
    public T? Asset<T>(string name)
        where T : class =>
        _content.Assets.TryLoad(name, [], ContentFolder.RelativePath(ContentFolder.AssetsFolder, name), "$") as T;

    public void Dispose()
    {
        foreach (var inspected in _scenes.Values.Concat(_templates.Values))
        {
            inspected?.Dispose();
        }

        _engine.Dispose();
    }

    private InspectedScene? Build(string folder, string name, ObjectGraph graph, List<ContentProblem> problems)
    {
        if (!_content.Files.TryRead(folder, name, problems, out var root))
        {
            return null;
        }

        var file = ContentFolder.RelativePath(folder, name);
        var scene = new Scene(_engine, file, building: true);
        var origins = new BuildOrigins();
        try
        {
            graph.Build(scene, null, origins, "$.objects");
        }
        catch (ContentException e)
        {
            // A component refused a value, or an action or binding names nothing: a load fails the same way.
            problems.Add(new ContentProblem(e.File, e.JsonPath, e.Problem));
            return null;
        }

        return new InspectedScene(scene, file, root, origins);
    }
}
