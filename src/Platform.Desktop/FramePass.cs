namespace Orvo.Platform.Desktop;

/// <summary>The passes of one window frame, in the order <see cref="DesktopFrame"/> issues them.</summary>
internal enum FramePass
{
    /// <summary>The 3D scene into the render target.</summary>
    Scene,

    /// <summary>The render target into the window through the image effects.</summary>
    Post,

    /// <summary>The UI canvas and the overlay.</summary>
    Ui,
}
