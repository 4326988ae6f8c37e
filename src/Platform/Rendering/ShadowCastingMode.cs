namespace Orvo.Platform.Rendering;

/// <summary>Whether and how a renderer's geometry casts shadows.</summary>
public enum ShadowCastingMode
{
    /// <summary>Casts no shadows.</summary>
    Off = 0,

    /// <summary>Casts shadows from its front faces.</summary>
    On = 1,

    /// <summary>Casts shadows from both sides of every face.</summary>
    TwoSided = 2,

    /// <summary>Invisible itself; only its shadow is drawn.</summary>
    ShadowsOnly = 3,
}
