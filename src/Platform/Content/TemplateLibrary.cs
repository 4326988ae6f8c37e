/*
 * Turns named template files into compiled object templates, reading and compiling a template on
 * its first request and answering later requests from a cache. Get throws the first problem, while
 * TryGet collects problems in the caller's list and returns null. Both run the same path: cache,
 * existence, self-containment and depth checks, then Compile, which reads the JSON, builds the
 * object graph and requires a single root. The cache and the set of names in progress are plain
 * collections with no locking, so calls must not overlap between threads.
 */
using System.Text.Json;

namespace Orvo.Platform.Content;

/// <summary>Object templates from <c>templates/*.json</c>, checked and compiled on first use and kept.</summary>
public sealed class TemplateLibrary
{
    /// <summary>Most templates nested in one another; deeper chains are refused (they would also exhaust the stack).</summary>
    public const int MaxDepth = 16;

    private readonly ContentSet _content;
    private readonly Dictionary<string, JsonObjectTemplate> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Names whose compilation has begun but not ended, so its count is the current nesting depth
    /// and a name met again in it is a cycle.
    /// </summary>
    private readonly HashSet<string> _compiling = new(StringComparer.Ordinal);

    internal TemplateLibrary(ContentSet content) => _content = content;

    public IReadOnlyList<string> Names => _content.Folder.Names(ContentFolder.TemplatesFolder);

    public bool Contains(string name) => _content.Files.Exists(ContentFolder.TemplatesFolder, name);

    /// <summary>The template named <paramref name="name"/>; throws a <see cref="ContentException"/> naming the first problem when it is bad.</summary>
    public JsonObjectTemplate Get(string name)
    {
        var problems = new List<ContentProblem>();
        // Indexing the first problem relies on TryGet adding at least one whenever it returns
        // null. Passing the template's own file as the origin keeps TryGet from adding a "has
        // errors" pointer to itself.
        return TryGet(name, problems, ContentFolder.RelativePath(ContentFolder.TemplatesFolder, name), "$") ?? throw problems[0].ToException();
    }

    /// <summary>The template, or null after adding its problems (and one at <paramref name="fromFile"/>/<paramref name="fromPath"/> pointing to it).</summary>
    internal JsonObjectTemplate? TryGet(string name, List<ContentProblem> problems, string fromFile, string fromPath)
    {
        if (_templates.TryGetValue(name, out var cached))
        {
            return cached;
        }

        if (!Contains(name))
        {
            problems.Add(new ContentProblem(fromFile, fromPath, $"no template named \"{name}\"{NameHints.Closest(name, Names)}"));
            return null;
        }

        var file = ContentFolder.RelativePath(ContentFolder.TemplatesFolder, name);
        if (_compiling.Contains(name))
        {
            problems.Add(new ContentProblem(fromFile, fromPath, $"template \"{name}\" contains itself"));
            return null;
        }

        // With 16 names in progress, a 17th is refused here, before Compile recurses further.
        if (_compiling.Count >= MaxDepth)
        {
            problems.Add(new ContentProblem(fromFile, fromPath, $"template \"{name}\" is nested more than {MaxDepth} templates deep; at most {MaxDepth} may sit inside one another"));
            return null;
        }

        _compiling.Add(name);

        try
        {
            var template = Compile(name, file, problems);
            if (template is null)
            {
                if (fromFile != file)
                {
                    problems.Add(new ContentProblem(fromFile, fromPath, $"template \"{name}\" has errors (see {file})"));
                }

                return null;
            }

            // Cached templates return before the count check above, so a chain built on them is
            // caught only by the finished template's own depth.
            if (template.Depth > MaxDepth)
            {
                problems.Add(new ContentProblem(fromFile, fromPath, $"template \"{name}\" nests {template.Depth} templates deep; at most {MaxDepth} may sit inside one another"));
                return null;
            }

            // Only successes are kept; a failed template is compiled again on the next request and
            // reports its problems again.
            _templates[name] = template;
            return template;
        }
        finally
        {
            _compiling.Remove(name);
        }
    }

    internal void Clear() => _templates.Clear();

    private JsonObjectTemplate? Compile(string name, string file, List<ContentProblem> problems)
    {
        if (!_content.Files.TryRead(ContentFolder.TemplatesFolder, name, problems, out var root))
        {
            return null;
        }

        var context = new CompileContext(_content, file, problems);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects))
        {
            context.Report("$", "expected an object with an \"objects\" array");
            return null;
        }

        foreach (var member in root.EnumerateObject())
        {
            if (member.Name != "objects")
            {
                context.Report($"$.{member.Name}", $"unknown template field \"{member.Name}\"; a template holds only \"objects\"");
            }
        }

        // Counting from here means that only problems found in the object graph reject the
        // template, not unknown fields reported above or entries the caller's list already held.
        var before = problems.Count;
        var graph = ObjectGraphCompiler.Compile(objects, "$.objects", context);
        if (graph is null || problems.Count != before)
        {
            return null;
        }

        // A negative parent marks a root: parents -1, 0, 0 give the single root 0, while -1, 0, -1
        // give two and are refused.
        var roots = graph.Objects.Select((o, i) => (o, i)).Where(p => p.o.Parent < 0).Select(p => p.i).ToList();
        if (roots.Count != 1)
        {
            context.Report("$.objects", $"expected exactly one root object (the template's top), found {roots.Count}");
            return null;
        }

        return new JsonObjectTemplate(name, graph, roots[0]);
    }
}
