using KestLib.Analytics;
using KestLib.Manager;
using KestLib.Utility;
using Orvo.Platform.Injection;

/// <summary>The run-wide services, shared by every scene that does not bind its own.</summary>
public sealed class ProjectInstaller : IInstaller
{
    public void InstallBindings(Binder binder)
    {
        binder.BindCached<TimeDomain>();
        binder.BindCached<GameAnalyticsHelper>();
        binder.BindCached<AnalyticsManagerDomain>();
        binder.BindCached<GamePhaseDomain>();
        binder.BindCached<GameProgressDomain>();
    }
}
