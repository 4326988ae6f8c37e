using Orvo.Platform.Injection;

namespace Orvo.Platform.Scenes;

/// <summary>Knows how to build scenes by name: from content files, or from code in tests.</summary>
public interface ISceneSource
{
    bool Contains(string name);

    /// <summary>
    /// Fills <paramref name="scene"/> with its objects and components and returns the scene's installers, in order.
    /// Must validate everything before creating anything; a bad scene throws and leaves nothing behind.
    /// </summary>
    IReadOnlyList<IInstaller> Build(Scene scene);

    /// <summary>The file a scene comes from, for error messages; null for scenes built by code.</summary>
    string? FileOf(string sceneName) => null;
}
