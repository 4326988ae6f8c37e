using Autofac;

namespace Orvo.Platform.Injection;

/// <summary>
/// A container scope: the project scope, or a scene's child scope whose bindings shadow its parent's.
/// Disposing it disposes the cached objects it created, never its parent's.
/// </summary>
public sealed class Scope : IDisposable
{
    private readonly IReadOnlyList<Type> _cached;
    private bool _initialized;

    private Scope(ILifetimeScope lifetime, IReadOnlyList<Type> cached)
    {
        Lifetime = lifetime;
        _cached = cached;
    }

    public ILifetimeScope Lifetime { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Builds the project scope from <paramref name="installers"/>, after <paramref name="engineBindings"/>.</summary>
    public static Scope CreateRoot(Action<Binder> engineBindings, IEnumerable<IInstaller> installers)
    {
        var builder = new ContainerBuilder();
        var binder = new Binder(builder);
        engineBindings(binder);
        var engineCached = binder.CachedTypes.Count;
        foreach (var installer in installers)
        {
            installer.InstallBindings(binder);
        }

        return new Scope(builder.Build(), binder.CachedTypes.Skip(engineCached).ToList());
    }

    /// <summary>A child scope filled by <paramref name="installers"/>.</summary>
    public Scope CreateChild(string tag, IEnumerable<IInstaller> installers)
    {
        List<Type> cached = [];
        var child = Lifetime.BeginLifetimeScope(tag, builder =>
        {
            var binder = new Binder(builder);
            foreach (var installer in installers)
            {
                installer.InstallBindings(binder);
            }

            cached.AddRange(binder.CachedTypes);
        });
        return new Scope(child, cached);
    }

    public T Resolve<T>()
        where T : notnull => Lifetime.Resolve<T>();

    public object Resolve(Type type) => Lifetime.Resolve(type);

    public void Inject(object target) => FieldInjector.Inject(target, Lifetime);

    /// <summary>Creates this scope's own cached objects that have an initialize hook and calls it, in binding order. Runs once.</summary>
    public void RunInitializers()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        foreach (var type in _cached)
        {
            if (typeof(IInitializable).IsAssignableFrom(type))
            {
                ((IInitializable)Lifetime.Resolve(type)).Initialize();
            }
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Lifetime.Dispose();
    }
}
