using Orvo.Platform.Content;

namespace Orvo.Platform.Tests.Content;

/// <summary>Content sets over the shipped test fixture, or over a scratch copy of it with files added.</summary>
public static class ContentFixture
{
    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "content");

    public static ContentSet Open(string? root = null) =>
        new(new ContentFolder(root ?? FixtureRoot), new TypeRegistry().Add(typeof(ContentFixture).Assembly));

    /// <summary>A scratch copy of the fixture folder with <paramref name="files"/> (relative path, text) written over it.</summary>
    public static string Scratch(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "orvo-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(FixtureRoot, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(FixtureRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        foreach (var (path, text) in files)
        {
            var target = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, text);
        }

        return root;
    }
}
