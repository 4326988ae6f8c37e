using Orvo.Platform.Scenes;

namespace Orvo.Platform.Reactive;

/// <summary>Ties a subscription to a component's lifetime.</summary>
public static class ComponentDisposableExtensions
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed (at once if it already is).</summary>
    public static T AddTo<T>(this T disposable, Component owner)
        where T : IDisposable
    {
        owner.TrackDisposable(disposable);
        return disposable;
    }
}
