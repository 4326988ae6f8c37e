using Orvo.Platform.Desktop;

namespace Orvo.Playtests.Window;

/// <summary>A playtest that needs a real window; skipped, with the reason, where no display is reachable.</summary>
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
