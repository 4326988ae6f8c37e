namespace Orvo.Platform.Animation;

/// <summary>The kind of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    Float = 1,
    Integer = 3,
    Bool = 4,
    Trigger = 9,
}
