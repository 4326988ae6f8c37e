namespace Orvo.Platform.Injection;

/// <summary>Fills a scope with bindings when the scope is built, before anything in it is injected.</summary>
public interface IInstaller
{
    void InstallBindings(Binder binder);
}
