namespace Orvo.Platform.Diagnostics;

/// <summary>
/// The engine log: plain, warning and error lines, fanned out to sinks. Frame-thread only.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private Func<long> _frame = () => 0;

    /// <summary>Number of error lines written so far; the soak and playtests assert it stays 0.</summary>
    public int ErrorCount { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    internal void UseFrameCounter(Func<long> frame) => _frame = frame;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception thrown by game code as one error line naming where it escaped from.</summary>
    public void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }

        var entry = new LogEntry(level, message, _frame());
        foreach (var sink in _sinks)
        {
            sink.Write(entry);
        }
    }
}
