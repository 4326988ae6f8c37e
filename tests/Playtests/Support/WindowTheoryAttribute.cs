using Orvo.Platform.Desktop;

namespace Orvo.Playtests.Support;

/// <summary>A test that opens a real window; skipped, with the reason, where no display is reachable.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Skip = reason;
        }
    }
}
