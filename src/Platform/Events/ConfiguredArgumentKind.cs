namespace Orvo.Platform.Events;

/// <summary>The kind of the one fixed argument a <see cref="ConfiguredAction"/> passes, or none.</summary>
public enum ConfiguredArgumentKind
{
    None,
    Bool,
    Int,
    Float,
    String,

    /// <summary>A scene object; a method whose parameter is a component type receives that component of the object.</summary>
    Object,
}
