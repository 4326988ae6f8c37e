namespace Orvo.Platform.Timeline;

public enum AnimatorParameterKind
{
    /// <summary>Blends linearly between keys.</summary>
    Float,

    /// <summary>Holds the last passed key's value (non-zero is true).</summary>
    Bool,

    /// <summary>Holds the last passed key's value, rounded.</summary>
    Int,

    /// <summary>Set once as playback crosses each key.</summary>
    Trigger,
}
