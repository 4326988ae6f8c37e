using Orvo.Platform.Injection;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.IKController;

/// <summary>On the stage camera's object: registers that camera for picking and dragging.</summary>
public sealed class IKControllerCamera : Component
{
    [Inject]
    private readonly IIKController _ikController = null!;

    protected override void OnCreate()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            _ikController.SetCamera(camera);
        }
        else
        {
            Engine.Log.Warning($"IKControllerCamera on '{Name}' has no Camera on its object; nothing registered");
        }
    }
}
