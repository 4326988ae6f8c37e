namespace Orvo.Platform.Diagnostics;

/// <summary>Writes each line to a text writer (a log file or standard output) and flushes it, so a crash loses nothing.</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        writer.WriteLine(entry.ToString());
        writer.Flush();
    }
}
