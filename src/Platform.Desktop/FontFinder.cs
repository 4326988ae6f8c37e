using System.Diagnostics;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Finds TrueType files through fontconfig. Only single-face .ttf/.otf files are returned: the native loader
/// cannot read .ttc collections and silently falls back to its blocky built-in font.
/// </summary>
internal static class FontFinder
{
    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, or null when none usable is found.</summary>
    public static string? Match(string pattern)
    {
        var file = RunFcMatch(pattern);
        return IsLoadable(file) ? file : null;
    }

    /// <summary>A Latin font: DejaVu Sans when present, else fontconfig's sans-serif choice.</summary>
    public static string? Latin() => Match("DejaVu Sans:style=Book") ?? Match("sans-serif");

    /// <summary>A font with Japanese glyphs, or null when the system has none the loader can read.</summary>
    public static string? Japanese()
    {
        var file = Match("VL Gothic") ?? Match("IPAGothic");
        if (file is not null && Covers(file, "ja"))
        {
            return file;
        }

        file = Match(":lang=ja");
        return file is not null && Covers(file, "ja") ? file : null;
    }

    internal static bool IsLoadable(string? file) =>
        !string.IsNullOrEmpty(file)
        && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(file)
        && file.All(c => c < 128);

    private static bool Covers(string file, string language)
    {
        var output = Run("fc-query", ["--format=%{lang}", file]);
        return output is not null && output.Split('|').Contains(language);
    }

    private static string? RunFcMatch(string pattern) => Run("fc-match", ["--format=%{file}", pattern]);

    // Arguments go as a list, never through a shell.
    private static string? Run(string program, IReadOnlyList<string> arguments)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in arguments)
            {
                info.ArgumentList.Add(argument);
            }

            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(5000) && process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
