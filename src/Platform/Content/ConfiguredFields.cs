using System.Collections.Concurrent;
using System.Reflection;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// Per type, the fields a content file may set by name: public instance fields and <see cref="ConfiguredAttribute"/>
/// fields, including base classes' private ones. A field <c>_speed</c> is also reachable as <c>speed</c>.
/// </summary>
internal sealed class ConfiguredFields
{
    private static readonly ConcurrentDictionary<Type, ConfiguredFields> Cache = new();

    private ConfiguredFields(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(DataAsset); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var configured = field.IsDefined(typeof(ConfiguredAttribute), inherit: false);
                if (!configured && (!field.IsPublic || field.IsInitOnly || field.IsDefined(typeof(InjectAttribute), inherit: false)))
                {
                    continue;
                }

                fields.TryAdd(field.Name, field);
            }
        }

        foreach (var (name, field) in fields.ToArray())
        {
            if (name.Length > 1 && name[0] == '_')
            {
                fields.TryAdd(name[1..], field);
            }
        }

        Fields = fields;
    }

    public IReadOnlyDictionary<string, FieldInfo> Fields { get; }

    public static ConfiguredFields For(Type type) => Cache.GetOrAdd(type, static t => new ConfiguredFields(t));
}
