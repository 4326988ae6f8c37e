namespace Orvo.Platform.Desktop.Tests;

/// <summary>A test that needs a real window; skipped, with the reason, where no display is reachable.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Skip = reason;
        }
    }
}
