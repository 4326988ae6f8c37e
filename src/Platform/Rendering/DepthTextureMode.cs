namespace Orvo.Platform.Rendering;

/// <summary>Which extra textures a camera is asked to render besides its image.</summary>
public enum DepthTextureMode
{
    None = 0,

    /// <summary>A depth texture, for effects that sample scene depth.</summary>
    Depth = 1,
}
