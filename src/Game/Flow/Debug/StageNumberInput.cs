using System.Globalization;
using InGame.DebugMode;
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

/// <summary>Edits the debug stage number: a number of 1 or more pins the stage, anything else unsets it.</summary>
public sealed class StageNumberInput : Component
{
    [Configured]
    private readonly InputField _input = null!;

    public void Save()
    {
        var parsed = int.TryParse(_input.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value);
        DebugData.DebugStageIndex = parsed && value >= 1 ? value : 0;
    }

    protected override void OnStart() => _input.Text = DebugData.DebugStageIndex.ToString(CultureInfo.InvariantCulture);
}
