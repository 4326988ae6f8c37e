using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

/// <summary>Names its own object as the one the stage camera chases, with the chase mode configured for the scene.</summary>
public sealed class CameraChaseTarget : Component
{
    [Inject]
    private readonly ICamera _camera = null!;

    [Configured]
    private readonly ChaseMode _chaseMode = ChaseMode.Default;

    protected override void OnStart()
    {
        _camera.Chase(Owner);
        _camera.SetChaseMode(_chaseMode);
    }
}
