/*
 * Compiles reference strings in content files into factories that supply the value when a graph is
 * built. Compile picks the kind by prefix: assets and templates are looked up at once and become
 * constants, while "@" references go to CompileObject. That method checks the id and component
 * type against the objects collected by ObjectGraphCompiler, then returns a delegate that finds
 * the live object by index. A null factory means failure, unlike a factory that yields null.
 */
using System.Text.Json;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// Reference values: <c>"@id"</c> (the object, its transform, or its first component of the field's type),
/// <c>"@id/Type"</c> (that component), <c>"asset:Name"</c> and <c>"template:Name"</c>. Checked when compiled,
/// looked up when built.
/// </summary>
internal static class References
{
    public const string AssetPrefix = "asset:";
    public const string TemplatePrefix = "template:";

    public static ValueFactory? Compile(Type type, JsonElement value, string path, CompileContext context)
    {
        // JSON null is a valid reference, so it gives a factory for null and not a null factory.
        if (value.ValueKind == JsonValueKind.Null)
        {
            return ValueCompiler.Constant(null);
        }

        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : null;
        if (text is not null && text.StartsWith('@'))
        {
            return CompileObject(type, text, path, context);
        }

        if (text is not null && text.StartsWith(AssetPrefix, StringComparison.Ordinal))
        {
            var name = text[AssetPrefix.Length..];
            // Loading during compilation gives the real asset, so its type can be checked against
            // the field here.
            var asset = context.Content.Assets.TryLoad(name, context.Problems, context.File, path);
            if (asset is null)
            {
                return null;
            }

            return type.IsInstanceOfType(asset) ? ValueCompiler.Constant(asset) : ValueCompiler.Fail(context, path, $"expected a {type.Name}, but asset \"{name}\" is a {asset.GetType().Name}");
        }

        if (text is not null && text.StartsWith(TemplatePrefix, StringComparison.Ordinal))
        {
            // The field may also be declared as a base type, such as ObjectTemplate.
            if (!type.IsAssignableFrom(typeof(JsonObjectTemplate)))
            {
                return ValueCompiler.Fail(context, path, $"expected a {type.Name}, found a template reference");
            }

            var template = context.Content.Templates.TryGet(text[TemplatePrefix.Length..], context.Problems, context.File, path);
            return template is null ? null : ValueCompiler.Constant(template);
        }

        return ValueCompiler.Fail(context, path, $"expected a reference to a {type.Name} (\"@id\", \"@id/Type\", \"asset:Name\", \"template:Name\" or null), found {ValueCompiler.Found(value)}");
    }

    private static ValueFactory? CompileObject(Type type, string text, string path, CompileContext context)
    {
        // Objects is null when the value being compiled does not belong to an object list.
        if (context.Objects is null)
        {
            return ValueCompiler.Fail(context, path, $"objects cannot be referenced from here, found \"{text}\"");
        }

        var slash = text.IndexOf('/', StringComparison.Ordinal);
        var id = slash < 0 ? text[1..] : text[1..slash];
        var typeName = slash < 0 ? null : text[(slash + 1)..];
        if (!context.Objects.TryGetValue(id, out var target))
        {
            return ValueCompiler.Fail(context, path, $"no object with id \"{id}\" in this file{NameHints.Closest(id, context.Objects.Keys)}");
        }

        var index = target.Index;
        if (typeName is null && type == typeof(SceneObject))
        {
            // Captures the index, not an object, because none exists yet and each build makes its
            // own.
            return build => build.Objects[index];
        }

        if (typeName is null && type == typeof(Transform))
        {
            return build => build.Objects[index].Transform;
        }

        var named = type;
        if (typeName is not null)
        {
            if (!context.Content.Types.TryResolve(typeName, typeof(object), out named, out var error))
            {
                return ValueCompiler.Fail(context, path, error);
            }
        }

        // Interface fields are let through because a component may implement the interface; the
        // next check decides whether one does.
        if (!typeof(Component).IsAssignableFrom(type) && !type.IsInterface)
        {
            return ValueCompiler.Fail(context, path, $"expected a {type.Name}, found an object reference \"{text}\"");
        }

        var wanted = named;
        // One component must satisfy both the type named in the text and the field's type, or the
        // assignment would fail.
        if (!target.ComponentTypes.Any(c => wanted.IsAssignableFrom(c) && type.IsAssignableFrom(c)))
        {
            return ValueCompiler.Fail(context, path, $"expected a {(typeName ?? type.Name)} on object \"{id}\", which has {Listing(target.ComponentTypes)}");
        }

        // Repeats the compile-time test on live components in order, so the first match wins.
        // Destroyed ones are skipped, which can leave null.
        return build =>
        {
            foreach (var component in build.Objects[index].Components)
            {
                if (!component.IsDestroyed && wanted.IsInstanceOfType(component) && type.IsInstanceOfType(component))
                {
                    return component;
                }
            }

            return null;
        };
    }

    private static string Listing(List<Type> types) =>
        types.Count == 0 ? "no components" : string.Join(", ", types.Select(t => t.Name));
}
