using System.Globalization;
using InGame.DebugMode;
using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

/// <summary>Edits the debug stage number: a number of 1 or more pins the stage, anything else unsets it.</summary>
public sealed class StageNumberInput : Component
{
    [Configured]
    private readonly InputField _input = null!;

    // Injected but never consulted: the pinned stage lives in the debug flags, not in the progress service.
#pragma warning disable CS0414
    [Inject]
    private readonly IGameProgress _gameProgress = null!;
#pragma warning restore CS0414

    public void Save()
    {
        // Blanks around the number are allowed, as in every integer the game parses.
        var parsed = int.TryParse(_input.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value);
        DebugData.DebugStageIndex = parsed && value >= 1 ? value : 0;
    }

    protected override void OnStart() => _input.Text = DebugData.DebugStageIndex.ToString(CultureInfo.InvariantCulture);
}
