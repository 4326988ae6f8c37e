/*
 * Turns asset files into DataAsset instances and keeps one per name. Load is the throwing entry
 * point over TryLoad, which answers from the cache or calls Build to read the JSON, resolve the
 * class, compile its fields and apply them to a new instance. Bad content is mostly gathered in
 * the caller's problem list, though a setter that refuses a value throws straight through.
 */
using System.Text.Json;

namespace Orvo.Platform.Content;

/// <summary>
/// Data assets from <c>assets/Name.json</c>, each <c>{ "type": "SomeAsset", ...configured fields }</c>, loaded on first
/// request and kept, so every reference to a name shares one instance. Assets may reference other assets and
/// templates, never scene objects.
/// </summary>
public sealed class ContentAssetLibrary : IAssetLibrary
{
    private readonly ContentSet _content;
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    internal ContentAssetLibrary(ContentSet content) => _content = content;

    public IReadOnlyList<string> Names => _content.Folder.Names(ContentFolder.AssetsFolder);

    public bool Contains(string name) => _content.Files.Exists(ContentFolder.AssetsFolder, name);

    public T Load<T>(string name)
        where T : DataAsset
    {
        var file = ContentFolder.RelativePath(ContentFolder.AssetsFolder, name);
        var problems = new List<ContentProblem>();
        // TryLoad adds at least one problem whenever it returns null, so problems[0] exists here.
        var asset = TryLoad(name, problems, file, "$") ?? throw problems[0].ToException();
        return asset as T ?? throw new ContentException(file, "$.type", $"expected a {typeof(T).Name}, found a {asset.GetType().Name}");
    }

    internal DataAsset? TryLoad(string name, List<ContentProblem> problems, string fromFile, string fromPath)
    {
        if (_assets.TryGetValue(name, out var cached))
        {
            return cached;
        }

        if (!Contains(name))
        {
            problems.Add(new ContentProblem(fromFile, fromPath, $"no asset named \"{name}\"{NameHints.Closest(name, Names)}"));
            return null;
        }

        // The name is still in the set only while its Build is running, so a failed Add means a
        // reference led back to an unfinished asset.
        if (!_loading.Add(name))
        {
            problems.Add(new ContentProblem(fromFile, fromPath, $"asset \"{name}\" refers back to itself"));
            return null;
        }

        var file = ContentFolder.RelativePath(ContentFolder.AssetsFolder, name);
        try
        {
            var asset = Build(name, file, problems);
            if (asset is null)
            {
                // A referring file gets its own row pointing at the broken one; when fromFile is
                // the asset's own file, as from Load, the rows Build added are enough.
                if (fromFile != file)
                {
                    problems.Add(new ContentProblem(fromFile, fromPath, $"asset \"{name}\" has errors (see {file})"));
                }

                return null;
            }

            // Failures are not cached, so a broken asset is built and reported again on each
            // request.
            _assets[name] = asset;
            return asset;
        }
        finally
        {
            // Must also run when Build throws, or the next request for this name would be reported
            // as circular.
            _loading.Remove(name);
        }
    }

    internal void Clear() => _assets.Clear();

    private DataAsset? Build(string name, string file, List<ContentProblem> problems)
    {
        if (!_content.Files.TryRead(ContentFolder.AssetsFolder, name, problems, out var root))
        {
            return null;
        }

        var context = new CompileContext(_content, file, problems);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            context.Report("$.type", "expected a \"type\" naming the asset's class");
            return null;
        }

        if (!_content.Types.TryResolve(typeName.GetString()!, typeof(DataAsset), out var type, out var error))
        {
            context.Report("$.type", error);
            return null;
        }

        if (type.IsAbstract)
        {
            context.Report("$.type", $"{type.Name} is abstract and cannot be created");
            return null;
        }

        // The list may already hold problems from other files, so only growth counts: 3 before and
        // 3 after means this asset compiled cleanly.
        var before = problems.Count;
        var fields = ValueCompiler.CompileFields(type, root, "$", context, "type");
        if (problems.Count != before)
        {
            return null;
        }

        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = name;
        foreach (var field in fields)
        {
            field.Apply(asset, BuildContext.Empty);
        }

        return asset;
    }
}
