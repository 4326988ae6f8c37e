using System.Globalization;
using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

/// <summary>Writes the head text followed by the stage number into its label, once, at start.</summary>
public sealed class StageCounter : Component
{
    [Configured]
    private readonly Label _text = null!;

    [Configured]
    private readonly string _head = "";

    [Inject]
    private readonly IGameProgress _gameProgress = null!;

    protected override void OnStart() =>
        _text.Text = _head + (_gameProgress.GetStageIndex() + 1).ToString(CultureInfo.InvariantCulture);
}
