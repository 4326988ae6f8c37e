using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

/// <summary>The master scene's own phase and progress services, seen only by that scene's components.</summary>
public sealed class MasterInstaller : Component, IInstaller
{
    public void InstallBindings(Binder binder)
    {
        binder.BindCached<GameProgressDomain>();
        binder.BindCached<GamePhaseDomain>();
    }
}
