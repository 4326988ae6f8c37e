namespace Orvo.Platform.Desktop;

/// <summary>
/// Tells whether a window can be opened. The native window library crashes the whole process when it finds no
/// display, so this runs before any native call.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a display looks reachable; otherwise the reason a window cannot be opened.</summary>
    public static string? WhyNoDisplay() => WhyNoDisplay(Environment.GetEnvironmentVariable, File.Exists, Directory.Exists, OperatingSystem.IsLinux());

    internal static string? WhyNoDisplay(Func<string, string?> env, Func<string, bool> fileExists, Func<string, bool> dirExists, bool isLinux)
    {
        if (!isLinux)
        {
            return null;
        }

        var wayland = env("WAYLAND_DISPLAY");
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (run under xvfb-run -a for a virtual one)"
                : "only a Wayland display is set; the window needs X11 (DISPLAY), e.g. through XWayland";
        }

        // ":N" or ":N.S" is a local server whose socket must exist; a host name before the colon is remote and trusted.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (number.Length == 0 || !number.All(char.IsAsciiDigit))
            {
                return $"DISPLAY '{display}' is not a display name like :0";
            }

            if (dirExists("/tmp/.X11-unix") && !fileExists($"/tmp/.X11-unix/X{number}"))
            {
                return $"DISPLAY {display} is set but no X server listens on it (/tmp/.X11-unix/X{number} is missing)";
            }
        }

        return null;
    }
}
