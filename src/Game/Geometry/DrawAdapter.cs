using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>Feeds the stage's taps to a line creator: every tapping sample draws, every tap end finishes the line.</summary>
public sealed class DrawAdapter : Component
{
    [Inject]
    private readonly IGameInput _gameInput = null!;

    [Configured]
    private PhyscisLineCreater? _lineCreater;

    /// <summary>The line creator this adapter drives; set by the scene or by code before start.</summary>
    public PhyscisLineCreater? LineCreater
    {
        get => _lineCreater;
        set => _lineCreater = value;
    }

    protected override void OnStart()
    {
        var creater = _lineCreater ?? throw new InvalidOperationException($"DrawAdapter on '{Name}': _lineCreater is not set; expected the PhyscisLineCreater to drive");
        _gameInput.ObservableTapping.Subscribe(creater.DrawingLine).AddTo(this);
        _gameInput.ObservableTapEnd.Subscribe(_ => creater.FinishDrawLine()).AddTo(this);
    }
}
