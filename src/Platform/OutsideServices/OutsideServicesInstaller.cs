using Orvo.Platform.Injection;

namespace Orvo.Platform.OutsideServices;

/// <summary>
/// Binds the outside-service layers into a scope (the host passes it with the project installers): the settings
/// as instances and the local stand-ins as cached services, each under its interface
/// (<see cref="IGameAnalyticsSdk"/>, <see cref="IAttributionSdk"/>, <see cref="ISocialSdk"/>) and its own class.
/// </summary>
public sealed class OutsideServicesInstaller(OutsideServicesSettings settings) : IInstaller
{
    public void InstallBindings(Binder binder)
    {
        binder.BindInstance(settings);
        binder.BindInstance(settings.GameAnalytics);
        binder.BindInstance(settings.Attribution);
        binder.BindInstance(settings.Social);
        binder.BindCached<LocalGameAnalyticsSdk>();
        binder.BindCached<LocalAttributionSdk>();
        binder.BindCached<LocalSocialSdk>();
    }
}
