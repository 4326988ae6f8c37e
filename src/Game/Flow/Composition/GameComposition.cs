using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.OutsideServices;

/// <summary>How the game's project scope is composed from a content folder; the executable, the playtests and the benchmarks share it.</summary>
public static class GameComposition
{
    /// <summary>The content set of a folder, with the game's component types registered.</summary>
    public static ContentSet LoadContent(string? contentPath = null) =>
        new(ContentFolder.Find(contentPath), new TypeRegistry().Add(typeof(GameComposition).Assembly));

    public static string ConfigDirectory(ContentSet content) => Path.Combine(content.Folder.Root, ContentFolder.ConfigFolder);

    /// <summary>The project installers in order: the outside-service layers, the game's run-wide services, the scene names.</summary>
    public static IReadOnlyList<IInstaller> ProjectInstallers(ContentSet content) =>
    [
        new OutsideServicesInstaller(OutsideServicesSettings.Load(ConfigDirectory(content))),
        new ProjectInstaller(),
        content.Assets.Load<SceneNamesInstaller>("SceneNamesInstaller"),
    ];
}
