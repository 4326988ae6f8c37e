namespace Orvo.Platform.Content;

/// <summary>The content folder: <c>scenes/</c>, <c>templates/</c>, <c>assets/</c> and <c>config/</c> under one root.</summary>
public sealed class ContentFolder
{
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";
    public const string AssetsFolder = "assets";
    public const string ConfigFolder = "config";
    public const string FontsFolder = "fonts";

    public ContentFolder(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            throw new DirectoryNotFoundException($"content folder '{Root}' does not exist");
        }
    }

    public string Root { get; }

    /// <summary>The folder of the TrueType files the game draws and measures its text with.</summary>
    public string FontsPath => Path.Combine(Root, FontsFolder);

    /// <summary>
    /// The folder given by <paramref name="overridePath"/>, or else the nearest folder named <c>content</c> holding a
    /// <c>scenes</c> folder, looking in <paramref name="start"/> (the app's base directory by default) and its ancestors.
    /// </summary>
    public static ContentFolder Find(string? overridePath = null, string? start = null)
    {
        if (overridePath is not null)
        {
            return new ContentFolder(overridePath);
        }

        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, ScenesFolder)))
            {
                return new ContentFolder(candidate);
            }
        }

        throw new DirectoryNotFoundException($"no content folder with a '{ScenesFolder}' folder above '{start ?? AppContext.BaseDirectory}'");
    }

    /// <summary>Names (file names without <c>.json</c>) of the files in <paramref name="folder"/>, in ordinal order.</summary>
    public IReadOnlyList<string> Names(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
        {
            return [];
        }

        var names = Directory.GetFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The path of <c>folder/name.json</c> relative to the root, with forward slashes, as errors name it.</summary>
    public static string RelativePath(string folder, string name) => $"{folder}/{name}.json";

    /// <summary>True when <paramref name="name"/> can name a content file: no folders, no dots leading out of the folder.</summary>
    public static bool IsValidName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    internal string FullPath(string relative) => Path.Combine(Root, relative);
}
