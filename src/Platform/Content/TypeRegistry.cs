using System.Reflection;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// Types that content files may name: components, data assets, installers and the interfaces references use. A
/// simple name resolves when only one registered type of the wanted kind has it; a full name always resolves.
/// The engine layer's own assembly is registered from the start; the host adds the game's.
/// </summary>
public sealed class TypeRegistry
{
    private readonly HashSet<Assembly> _assemblies = [];
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), (Type?, string?)> _resolved = [];
    private readonly Lock _lock = new();

    public TypeRegistry() => Add(typeof(Component).Assembly);

    public TypeRegistry Add(Assembly assembly)
    {
        lock (_lock)
        {
            if (!_assemblies.Add(assembly))
            {
                return this;
            }

            foreach (var type in assembly.GetTypes())
            {
                if (type.Name.Contains('<', StringComparison.Ordinal) || type.FullName is null || type.IsGenericTypeDefinition)
                {
                    continue;
                }

                _byFullName[type.FullName] = type;
                if (!_bySimpleName.TryGetValue(type.Name, out var list))
                {
                    _bySimpleName[type.Name] = list = [];
                }

                list.Add(type);
            }

            _resolved.Clear();
            return this;
        }
    }

    /// <summary>Resolves <paramref name="name"/> to a type assignable to <paramref name="kind"/>, or explains why not in <paramref name="error"/>.</summary>
    public bool TryResolve(string name, Type kind, out Type type, out string error)
    {
        (Type?, string?) result;
        lock (_lock)
        {
            if (!_resolved.TryGetValue((name, kind), out result))
            {
                result = Find(name, kind);
                _resolved[(name, kind)] = result;
            }
        }

        type = result.Item1!;
        error = result.Item2 ?? "";
        return result.Item1 is not null;
    }

    public Type Resolve(string name, Type kind) =>
        TryResolve(name, kind, out var type, out var error) ? type : throw new ArgumentException(error, nameof(name));

    private (Type?, string?) Find(string name, Type kind)
    {
        if (_byFullName.TryGetValue(name, out var exact))
        {
            return kind.IsAssignableFrom(exact) ? (exact, null) : (null, $"{name} is not a {KindName(kind)}");
        }

        if (!_bySimpleName.TryGetValue(name, out var candidates))
        {
            var hint = NameHints.Closest(name, _bySimpleName.Where(p => p.Value.Any(kind.IsAssignableFrom)).Select(p => p.Key));
            return (null, $"unknown {KindName(kind)} type \"{name}\"{hint}");
        }

        var fitting = candidates.Where(kind.IsAssignableFrom).ToList();
        return fitting.Count switch
        {
            1 => (fitting[0], null),
            0 => (null, $"{candidates[0].FullName} is not a {KindName(kind)}"),
            _ => (null, $"the type name \"{name}\" is ambiguous: {string.Join(" or ", fitting.Select(t => t.FullName))}; write the full name"),
        };
    }

    private static string KindName(Type kind) => kind == typeof(object) ? "known" : kind.Name;
}
