/*
 * Puts a field and a property behind one get/set pair, so callers assign content values without
 * knowing which they hold.
 */
using System.Reflection;

namespace Orvo.Platform.Content;

/// <summary>A field or a settable property that content may set by name.</summary>
internal sealed class ConfiguredMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public ConfiguredMember(FieldInfo field)
    {
        _field = field;
        MemberType = field.FieldType;
        Name = field.Name;
    }

    public ConfiguredMember(PropertyInfo property)
    {
        _property = property;
        MemberType = property.PropertyType;
        Name = property.Name;
    }

    public string Name { get; }

    public Type MemberType { get; }

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// An exception from a property's own setter arrives wrapped in TargetInvocationException,
    /// which FieldAssignment.Apply relies on to turn a refused value into a ContentException.
    /// </summary>
    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
