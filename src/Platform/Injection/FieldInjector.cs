using System.Collections.Concurrent;
using System.Reflection;
using Autofac;
using Autofac.Core;

namespace Orvo.Platform.Injection;

/// <summary>Fills <see cref="InjectAttribute"/> fields, private ones of base classes included, from a scope.</summary>
public static class FieldInjector
{
    private static readonly ConcurrentDictionary<Type, Slot[]> s_cache = new();

    /// <summary>True when the type has at least one field to inject.</summary>
    public static bool HasSlots(Type type) => SlotsFor(type).Length > 0;

    /// <summary>
    /// Fields are set one at a time, so a failure leaves the earlier ones filled.
    /// </summary>
    public static void Inject(object target, IComponentContext context)
    {
        foreach (var slot in SlotsFor(target.GetType()))
        {
            object? value;
            try
            {
                // An unbound optional field still reaches SetValue with null, which overwrites its
                // initializer. A bound one that fails to build throws as usual.
                if (slot.Optional)
                {
                    value = context.ResolveOptional(slot.Field.FieldType);
                }
                else if (!context.TryResolve(slot.Field.FieldType, out value))
                {
                    throw new InjectionException(
                        $"{target.GetType().Name}.{slot.Field.Name} needs a {slot.Field.FieldType.Name}, and nothing in this scope binds one");
                }
            }
            catch (DependencyResolutionException e)
            {
                // The container nests the real cause; name the field and keep only the innermost message.
                var cause = e.InnerException ?? e;
                while (cause.InnerException is not null)
                {
                    cause = cause.InnerException;
                }

                throw new InjectionException($"{target.GetType().Name}.{slot.Field.Name}: {cause.Message}", e);
            }

            slot.Field.SetValue(target, value);
        }
    }

    private static Slot[] SlotsFor(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var slots = new List<Slot>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<InjectAttribute>() is { } attribute)
                {
                    slots.Add(new Slot(field, attribute.Optional));
                }
            }
        }

        return [.. slots];
    });

    private readonly record struct Slot(FieldInfo Field, bool Optional);
}
