namespace Orvo.Platform.Content;

/// <summary>
/// Checks every scene, template and asset of a content set and lists every problem, not just the first: syntax,
/// unknown types and fields, wrong values, dangling references, duplicate ids, layers, and what building a scene
/// refuses. Game rules plug in as <see cref="IContentCheck"/>s and read the scenes as the loader builds them.
/// </summary>
public sealed class ContentValidator(ContentSet content)
{
    private readonly List<IContentCheck> _checks = [];

    public ContentValidator Add(IContentCheck check)
    {
        _checks.Add(check);
        return this;
    }

    /// <summary>Every problem found, one row each, in file order, without duplicates.</summary>
    public IReadOnlyList<ContentProblem> Validate()
    {
        content.Reload();
        var problems = new List<ContentProblem>();
        foreach (var name in content.Assets.Names)
        {
            content.Assets.TryLoad(name, problems, ContentFolder.RelativePath(ContentFolder.AssetsFolder, name), "$");
        }

        using var inspector = new ContentInspector(content);
        foreach (var name in content.Templates.Names)
        {
            inspector.Template(name, problems);
        }

        foreach (var name in content.Scenes.Names)
        {
            inspector.Scene(name, problems);
        }

        foreach (var name in content.Folder.Names(ContentFolder.ConfigFolder))
        {
            content.Files.TryRead(ContentFolder.ConfigFolder, name, problems, out _);
        }

        foreach (var check in _checks)
        {
            check.Check(inspector, problems);
        }

        return problems.Distinct().ToList();
    }
}
