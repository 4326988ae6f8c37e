namespace Orvo.Platform.Diagnostics;

/// <summary>Severity of an engine log line. The game itself writes only <see cref="Info"/> and <see cref="Warning"/>.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
