using Orvo.Platform.Scenes;

namespace Orvo.IKController;

/// <summary>An empty component kept for scenes that still carry it.</summary>
public sealed class Test : Component
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdate()
    {
    }
}
