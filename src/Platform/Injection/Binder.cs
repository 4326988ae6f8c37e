using Autofac;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Injection;

/// <summary>
/// What installers see: the three kinds of binding the game uses, recorded in order so the scope can run the
/// initialize hooks of its own cached objects in binding order once injection is done.
/// </summary>
public sealed class Binder
{
    private readonly ContainerBuilder _builder;
    private readonly List<Type> _cached = [];

    internal Binder(ContainerBuilder builder) => _builder = builder;

    internal IReadOnlyList<Type> CachedTypes => _cached;

    /// <summary>One shared instance per scope, created on first need, bound to the class and every interface it implements.</summary>
    public void BindCached<T>()
        where T : class => BindCached(typeof(T));

    public void BindCached(Type type)
    {
        _builder.RegisterType(type).AsSelf().AsImplementedInterfaces().SingleInstance()
            .OnActivated(static e => FieldInjector.Inject(e.Instance!, e.Context));
        _cached.Add(type);
    }

    /// <summary>Each request for <typeparamref name="TService"/> is answered with the <typeparamref name="TComponent"/> on <paramref name="owner"/>.</summary>
    public void BindComponent<TService, TComponent>(SceneObject? owner)
        where TService : class
        where TComponent : Component, TService => BindComponent(typeof(TService), typeof(TComponent), owner);

    public void BindComponent(Type service, Type component, SceneObject? owner)
    {
        if (!service.IsAssignableFrom(component))
        {
            throw new InjectionException($"{component.Name} does not implement {service.Name}");
        }

        // Autofac checks the delegate's declared type against the service, so register with the service's own type.
        s_registerComponentMethod.MakeGenericMethod(service).Invoke(null, [_builder, component, owner]);
    }

    private static readonly System.Reflection.MethodInfo s_registerComponentMethod =
        typeof(Binder).GetMethod(nameof(RegisterComponent), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;

    private static void RegisterComponent<TService>(ContainerBuilder builder, Type component, SceneObject? owner)
        where TService : class
    {
        builder.Register<TService>(_ =>
            {
                if (owner is null)
                {
                    throw new InjectionException($"{typeof(TService).Name} is bound to a {component.Name} on an object that is not set");
                }

                return owner.GetComponent(component) as TService
                    ?? throw new InjectionException($"{typeof(TService).Name} is bound to a {component.Name} on '{owner.Name}', which has none");
            })
            .As<TService>()
            .ExternallyOwned();
    }

    /// <summary>The given object itself, bound to its runtime class and every interface it implements.</summary>
    public void BindInstance(object instance)
    {
        _builder.RegisterInstance(instance).AsSelf().AsImplementedInterfaces().ExternallyOwned();
    }

    /// <summary>The given object, bound as <typeparamref name="T"/> only.</summary>
    public void BindInstanceAs<T>(T instance)
        where T : class => _builder.RegisterInstance(instance).As<T>().ExternallyOwned();
}
