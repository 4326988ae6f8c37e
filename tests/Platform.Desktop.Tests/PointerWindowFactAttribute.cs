namespace Orvo.Platform.Desktop.Tests;

/// <summary>
/// A window test that drives the X pointer with xdotool; skipped, with the reason, where no display is reachable
/// or xdotool is not installed.
/// </summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Skip = reason;
        }
        else if (XdotoolPath() is null)
        {
            Skip = "xdotool is not installed (apt-get install xdotool), so no synthetic pointer events can be sent";
        }
    }

    /// <summary>The xdotool program on PATH, or null.</summary>
    public static string? XdotoolPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "xdotool"))
            .FirstOrDefault(File.Exists);
}
