namespace Orvo.Platform.Content;

/// <summary>
/// Marks a non-public field that content files may set, on a component, a data asset or a nested value. Public
/// instance fields are configurable without it. Private fields of base classes count too.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfiguredAttribute : Attribute;
