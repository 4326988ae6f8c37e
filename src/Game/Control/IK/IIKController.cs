using Orvo.Platform.Rendering;

namespace Orvo.IKController;

/// <summary>Holds the camera that anchor picking, dragging and screen markers project through.</summary>
public interface IIKController
{
    void SetCamera(Camera stageCamera);

    /// <summary>The registered camera, or null before one registers.</summary>
    Camera? GetUsingCamera();
}
