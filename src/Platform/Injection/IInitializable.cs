namespace Orvo.Platform.Injection;

/// <summary>
/// The container's initialize hook: called once on each cached object of a scope that implements it, after every
/// component of that scope has been injected and created, in binding order.
/// </summary>
public interface IInitializable
{
    void Initialize();
}
