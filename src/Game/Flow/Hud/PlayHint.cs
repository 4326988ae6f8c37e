using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

/// <summary>
/// The stage's hint kept on screen during play: copies the text the stage wrote into the title screen's hint, so a
/// stage names its hint once.
/// </summary>
public sealed class PlayHint : Component
{
    /// <summary>The title screen's hint label, which the stage fills in.</summary>
    public Label? source;

    /// <summary>This hint's own label.</summary>
    public Label? label;

    /// <summary>The plate behind the hint; hidden with the hint when the stage has none.</summary>
    public SceneObject? plate;

    protected override void OnStart()
    {
        var text = source?.Text ?? "";
        if (label is not null)
        {
            label.Text = text;
        }

        plate?.SetActive(text.Length > 0);
    }
}
