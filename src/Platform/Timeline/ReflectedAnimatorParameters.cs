/*
 * Lets the timeline director drive an object's animator without knowing its type. Find prefers a
 * component that implements IAnimatorParameters and otherwise binds setters by name and signature
 * into delegates. The director keeps the result per track and target, so playback repeats the
 * reflection only when a track's target changes.
 */
using System.Reflection;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Timeline;

/// <summary>Calls an animator that does not implement <see cref="IAnimatorParameters"/> through its public setter methods.</summary>
internal sealed class ReflectedAnimatorParameters : IAnimatorParameters
{
    /// <summary>
    /// Null when the component lacks a matching setter; calls to that setter then do nothing.
    /// </summary>
    private readonly Action<string, float>? _setFloat;
    private readonly Action<string, bool>? _setBool;
    private readonly Action<string, int>? _setInteger;
    private readonly Action<string>? _setTrigger;

    private ReflectedAnimatorParameters(Component component)
    {
        _setFloat = Bind<Action<string, float>>(component, "SetFloat", typeof(string), typeof(float));
        _setBool = Bind<Action<string, bool>>(component, "SetBool", typeof(string), typeof(bool));
        _setInteger = Bind<Action<string, int>>(component, "SetInteger", typeof(string), typeof(int));
        _setTrigger = Bind<Action<string>>(component, "SetTrigger", typeof(string));
    }

    /// <summary>An adapter for the first component of <paramref name="obj"/> that has any of the setters, or null.</summary>
    public static IAnimatorParameters? Find(SceneObject obj)
    {
        if (obj.GetComponent<IAnimatorParameters>() is { } direct)
        {
            return direct;
        }

        // The first component with even one setter wins; setters spread over two components are
        // not combined.
        foreach (var c in obj.Components)
        {
            var adapter = new ReflectedAnimatorParameters(c);
            if (adapter._setFloat is not null || adapter._setBool is not null || adapter._setInteger is not null || adapter._setTrigger is not null)
            {
                return adapter;
            }
        }

        return null;
    }

    public void SetFloat(string name, float value) => _setFloat?.Invoke(name, value);

    public void SetBool(string name, bool value) => _setBool?.Invoke(name, value);

    public void SetInteger(string name, int value) => _setInteger?.Invoke(name, value);

    public void SetTrigger(string name) => _setTrigger?.Invoke(name);

    private static T? Bind<T>(Component component, string name, params Type[] parameters)
        where T : Delegate
    {
        var method = component.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public, parameters);
        // A setter that returns a value counts as missing, because the Action delegates return
        // void and CreateDelegate would throw on the mismatch.
        return method is null || method.ReturnType != typeof(void) ? null : method.CreateDelegate<T>(component);
    }
}
