namespace Orvo.Platform.UI;

/// <summary>Lays out the UI canvases and delivers pointer clicks to UI elements each frame.</summary>
public sealed class UiSystem
{
    internal UiSystem(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    internal void Update()
    {
    }
}
