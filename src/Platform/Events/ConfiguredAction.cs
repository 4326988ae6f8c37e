using System.Collections.Concurrent;
using System.Reflection;
using Orvo.Platform.Scenes;
using SceneComponent = Orvo.Platform.Scenes.Component;

namespace Orvo.Platform.Events;

/// <summary>
/// A method call configured in content: a public instance method, by name, on a component of a scene object
/// (or on the object itself when <see cref="Component"/> is "SceneObject"), with at most one fixed argument.
/// The target and method are resolved once and cached; <see cref="Bind"/> reports what cannot be resolved.
/// </summary>
public sealed class ConfiguredAction
{
    /// <summary>Component type name used to call a method of the scene object itself (<c>SetActive</c>).</summary>
    public const string SceneObjectTarget = "SceneObject";

    private static readonly ConcurrentDictionary<(Type Type, string Method, ConfiguredArgumentKind Kind), MethodInfo?> s_methodCache = new();

    /// <summary>The object whose component is called; a track or caller may supply it instead.</summary>
    public SceneObject? Target;

    /// <summary>Component type name, simple (<c>PlayingTimer</c>) or full (<c>Orvo.Timer.PlayingTimer</c>).</summary>
    public string Component = "";

    public string Method = "";

    public ConfiguredArgumentKind Argument;

    public bool BoolValue;

    public int IntValue;

    public float FloatValue;

    public string StringValue = "";

    public SceneObject? ObjectValue;

    private SceneObject? _boundObject;
    private object? _receiver;
    private MethodInfo? _method;
    private object?[]? _arguments;

    /// <summary>
    /// Resolves the receiver and method for <paramref name="target"/> (or <see cref="Target"/> when null).
    /// Returns null when the action can be invoked, otherwise one line saying what is missing.
    /// </summary>
    public string? Bind(SceneObject? target = null)
    {
        var obj = target ?? Target;
        if (obj is null)
        {
            return $"no target object for {Describe()}";
        }

        if (_boundObject == obj && _method is not null && _receiver is not SceneComponent { IsDestroyed: true })
        {
            return null;
        }

        _boundObject = null;
        _method = null;
        _receiver = null;
        if (obj.IsDestroyed)
        {
            return $"target object '{obj.Name}' of {Describe()} is destroyed";
        }

        if (string.IsNullOrEmpty(Method))
        {
            return $"no method name for {Describe()} on '{obj.Name}'";
        }

        object? receiver = Component == SceneObjectTarget ? obj : FindComponent(obj, Component);
        if (receiver is null)
        {
            return $"no component {Component} on '{obj.Name}'";
        }

        var method = s_methodCache.GetOrAdd((receiver.GetType(), Method, Argument), static key => FindMethod(key.Type, key.Method, key.Kind));
        if (method is null)
        {
            return $"no method {Method}({ArgumentTypeName()}) on {Component} of '{obj.Name}'";
        }

        object?[] arguments;
        if (Argument == ConfiguredArgumentKind.None)
        {
            arguments = [];
        }
        else
        {
            var argument = ArgumentValue(method.GetParameters()[0].ParameterType, out var problem);
            if (problem is not null)
            {
                return $"{problem} for {Component}.{Method} on '{obj.Name}'";
            }

            arguments = [argument];
        }

        _boundObject = obj;
        _receiver = receiver;
        _method = method;
        _arguments = arguments;
        return null;
    }

    /// <summary>Calls the method; throws <see cref="InvalidOperationException"/> with the <see cref="Bind"/> text when it cannot be resolved.</summary>
    public void Invoke(SceneObject? target = null)
    {
        if (Bind(target) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        try
        {
            _method!.Invoke(_receiver, _arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    public override string ToString() => Describe();

    private string Describe() => $"{(Component.Length == 0 ? "?" : Component)}.{(Method.Length == 0 ? "?" : Method)}";

    private static SceneComponent? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            // Base classes count too, so a configured "ButtonOrigin" reaches its subclass.
            for (var t = c.GetType(); t is not null && t != typeof(SceneComponent); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private static MethodInfo? FindMethod(Type type, string name, ConfiguredArgumentKind kind)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
            {
                continue;
            }

            var parameters = m.GetParameters();
            if (kind == ConfiguredArgumentKind.None ? parameters.Length == 0 : parameters.Length == 1 && Accepts(parameters[0].ParameterType, kind))
            {
                return m;
            }
        }

        return null;
    }

    private static bool Accepts(Type parameter, ConfiguredArgumentKind kind) => kind switch
    {
        ConfiguredArgumentKind.Bool => parameter == typeof(bool),
        ConfiguredArgumentKind.Int => parameter == typeof(int),
        ConfiguredArgumentKind.Float => parameter == typeof(float),
        ConfiguredArgumentKind.String => parameter == typeof(string),
        ConfiguredArgumentKind.Object => parameter == typeof(SceneObject) || typeof(SceneComponent).IsAssignableFrom(parameter) || parameter == typeof(Transform),
        _ => false,
    };

    private object? ArgumentValue(Type parameter, out string? problem)
    {
        problem = null;
        switch (Argument)
        {
            case ConfiguredArgumentKind.Bool:
                return BoolValue;
            case ConfiguredArgumentKind.Int:
                return IntValue;
            case ConfiguredArgumentKind.Float:
                return FloatValue;
            case ConfiguredArgumentKind.String:
                return StringValue;
            default:
                if (ObjectValue is null || parameter == typeof(SceneObject))
                {
                    return ObjectValue;
                }

                if (parameter == typeof(Transform))
                {
                    return ObjectValue.Transform;
                }

                var component = ObjectValue.GetComponent(parameter);
                if (component is null)
                {
                    problem = $"argument object '{ObjectValue.Name}' has no {parameter.Name}";
                }

                return component;
        }
    }

    private string ArgumentTypeName() => Argument switch
    {
        ConfiguredArgumentKind.None => "",
        ConfiguredArgumentKind.Bool => "bool",
        ConfiguredArgumentKind.Int => "int",
        ConfiguredArgumentKind.Float => "float",
        ConfiguredArgumentKind.String => "string",
        _ => "object",
    };
}
