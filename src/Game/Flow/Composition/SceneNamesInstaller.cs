using Orvo.Platform.Content;
using Orvo.Platform.Injection;

/// <summary>An installer stored as an asset: makes the <see cref="SceneNames"/> asset injectable.</summary>
public sealed class SceneNamesInstaller : DataAsset, IInstaller
{
    public SceneNames sceneNames = null!;

    public void InstallBindings(Binder binder) => binder.BindInstanceAs(sceneNames);
}
