using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

/// <summary>Polls the primary pointer once per frame and publishes tap start, tapping and tap end, in that order.</summary>
public sealed class GameInputBehaviour : Component
{
    [Inject]
    private readonly IGameInput _gameInput = null!;

    protected override void OnUpdate()
    {
        var pointer = Engine.Pointer;
        if (pointer.WentDown)
        {
            _gameInput.TapStart(pointer.Position);
        }

        if (pointer.Held)
        {
            _gameInput.Tapping(pointer.Position);
        }

        if (pointer.WentUp)
        {
            _gameInput.TapEnd(pointer.Position);
        }
    }
}
