namespace Orvo.Platform.Rendering;

/// <summary>How a <see cref="Camera"/> maps its view volume onto the screen.</summary>
public enum CameraProjection
{
    /// <summary>A frustum opened by the vertical field of view.</summary>
    Perspective = 0,

    /// <summary>A box whose half height is the orthographic size.</summary>
    Orthographic = 1,
}
