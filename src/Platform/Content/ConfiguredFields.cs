using System.Collections.Concurrent;
using System.Reflection;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// Per type, the members a content file may set by name: public instance fields, <see cref="ConfiguredAttribute"/>
/// fields (base classes' private ones included) and public settable properties (the engine's own components are
/// configured through properties). A field <c>_speed</c> is also reachable as <c>speed</c>, a property
/// <c>IsTrigger</c> also as <c>isTrigger</c>.
/// </summary>
internal sealed class ConfiguredFields
{
    private static readonly ConcurrentDictionary<Type, ConfiguredFields> s_cache = new();

    private ConfiguredFields(Type type)
    {
        var fields = new Dictionary<string, ConfiguredMember>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(DataAsset); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var configured = field.IsDefined(typeof(ConfiguredAttribute), inherit: false);
                if (!configured && (!field.IsPublic || field.IsInitOnly || field.IsDefined(typeof(InjectAttribute), inherit: false)))
                {
                    continue;
                }

                fields.TryAdd(field.Name, new ConfiguredMember(field));
            }

            foreach (var property in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (property.GetIndexParameters().Length == 0 && property.SetMethod is { IsPublic: true } && property.GetMethod is { IsPublic: true })
                {
                    fields.TryAdd(property.Name, new ConfiguredMember(property));
                }
            }
        }

        foreach (var (name, field) in fields.ToArray())
        {
            if (name.Length > 1 && name[0] == '_')
            {
                fields.TryAdd(name[1..], field);
            }
            else if (name.Length > 0 && char.IsUpper(name[0]))
            {
                fields.TryAdd(char.ToLowerInvariant(name[0]) + name[1..], field);
            }
        }

        Fields = fields;
    }

    public IReadOnlyDictionary<string, ConfiguredMember> Fields { get; }

    public static ConfiguredFields For(Type type) => s_cache.GetOrAdd(type, static t => new ConfiguredFields(t));
}
