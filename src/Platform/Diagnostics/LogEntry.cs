namespace Orvo.Platform.Diagnostics;

/// <summary>One line of the engine log with the frame it was written on.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame)
{
    /// <summary>The line as it appears in a log file: plain lines bare, others prefixed with their level.</summary>
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "warning: " + Message,
        LogLevel.Error => "error: " + Message,
        _ => Message,
    };
}
