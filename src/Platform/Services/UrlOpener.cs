using System.Diagnostics;
using System.Runtime.InteropServices;
using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.Services;

/// <summary>
/// Opens web pages in the user's browser. Only absolute http and https URLs are opened; the URL goes to the
/// platform's opener as one argument, never through a shell. Everything else is refused with a warning.
/// </summary>
public sealed class UrlOpener
{
    private readonly Log _log;
    private readonly Action<ProcessStartInfo> _launch;

    /// <param name="log">Where refusals and launch failures are reported.</param>
    /// <param name="launch">Starts the prepared opener process; tests pass a recorder. Defaults to starting it.</param>
    public UrlOpener(Log log, Action<ProcessStartInfo>? launch = null)
    {
        _log = log;
        _launch = launch ?? StartProcess;
    }

    /// <summary>Opens <paramref name="url"/>; false when it was refused or the opener could not be started.</summary>
    public bool Open(string? url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            _log.Warning($"UrlOpener: refused to open '{Describe(url)}': expected an absolute http or https URL");
            return false;
        }

        try
        {
            _launch(CreateStartInfo(uri, CurrentPlatform()));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"UrlOpener: could not open {uri.AbsoluteUri}: {e.Message.ReplaceLineEndings(" ")}");
            return false;
        }
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https URL with a host.</summary>
    public static bool TryParseWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || parsed.Host.Length == 0)
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>The opener process for <paramref name="uri"/> on <paramref name="platform"/>, the URL as its single argument.</summary>
    public static ProcessStartInfo CreateStartInfo(Uri uri, OSPlatform platform)
    {
        // AbsoluteUri is the escaped form: no spaces, quotes or control characters reach the opener.
        var url = uri.AbsoluteUri;
        if (platform == OSPlatform.Windows)
        {
            // Shell-execute hands the URL to its registered protocol handler; it does not run a command interpreter.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(platform == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    private static void StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }

    private static string Describe(string? url)
    {
        if (url is null)
        {
            return "(null)";
        }

        var shown = url.Length > 120 ? url[..120] + "..." : url;
        return new string([.. shown.Select(c => char.IsControl(c) ? '?' : c)]);
    }
}
