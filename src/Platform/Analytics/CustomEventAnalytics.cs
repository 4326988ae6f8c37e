using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.Analytics;

/// <summary>
/// The engine's custom-event analytics. <see cref="CustomEvent"/> validates the event, turns its parameters into
/// JSON, stamps it with the UTC wall time, the frame number and a sequence number, and puts it on an in-memory
/// queue; a background writer opens a local SQLite database (see <see cref="AnalyticsDatabase"/>) and commits
/// queued events to it in batches, so neither a call nor opening the store waits for the disk or for another
/// process's lock. A database that is locked or read-only is reported once and retried; its events wait in memory
/// (at most <see cref="MaxQueuedEvents"/>). <see cref="Flush"/> and <see cref="Dispose"/> drain the queue within
/// a bounded time; an event counts as written once its transaction is committed.
/// With upload settings that name a collector, an <see cref="AnalyticsUploader"/> sends committed events on; with
/// ClickHouse settings that name a server, a <see cref="ClickHouseUploader"/> does (one target per store).
/// </summary>
/// <remarks>
/// <see cref="CustomEvent"/> may be called from any thread; problems met in the background are written to the log
/// as warnings on the next call, <see cref="Flush"/> or <see cref="Dispose"/> from the frame thread.
/// </remarks>
public sealed class CustomEventAnalytics : IDisposable
{
    /// <summary>Longest event name accepted.</summary>
    public const int MaxNameLength = 256;

    /// <summary>Most events held in memory while the database cannot take them (a healthy one is never refused an event).</summary>
    public const int MaxQueuedEvents = AnalyticsWriter.MaxQueued;

    private static readonly TimeSpan s_defaultFlushTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan s_stopTimeoutAfterFailedFlush = TimeSpan.FromMilliseconds(250);

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? s_buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? s_json;

    private readonly Log _log;
    private readonly Func<long> _frame;
    private readonly AnalyticsWriter? _writer;
    private readonly ConcurrentQueue<string> _problems = new();
    private long _seq;
    private volatile bool _disposed;
    private bool _flushTimedOut;
    private bool _warnedFull;

    private CustomEventAnalytics(string? path, Log log, Func<long> frame, bool record, string? openError, AnalyticsUploadSettings? upload, ClickHouseSettings? clickHouse = null, TimeProvider? time = null)
    {
        Path = path;
        _log = log;
        _frame = frame;
        OpenError = openError;
        if (!record)
        {
            return;
        }

        _writer = new AnalyticsWriter(path!, p => OpenOrReplaceDamaged(p, _problems), RunId, _problems, time: time);
        if (upload?.CollectorUrl is not null)
        {
            Uploader = new AnalyticsUploader(path!, upload, _problems, time);
            _writer.Committed = Uploader.Notify;
        }
        else if (clickHouse?.Url is not null)
        {
            ClickHouse = new ClickHouseUploader(path!, clickHouse, _problems, time);
            _writer.Committed = ClickHouse.Notify;
            log.Info($"analytics events are uploaded to ClickHouse: {clickHouse}");
        }
    }

    /// <summary>The database file; null when this run records nothing.</summary>
    public string? Path { get; }

    /// <summary>Id of this run, new for every store opened; stored with each event.</summary>
    public string RunId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>Why the store could not be opened; null when it was, or when none was configured.</summary>
    public string? OpenError { get; }

    /// <summary>True while events are being recorded.</summary>
    public bool IsRecording => _writer is not null && !_disposed;

    /// <summary>Events accepted (result <see cref="AnalyticsResult.Ok"/>) so far.</summary>
    public long AcceptedCount => Interlocked.Read(ref _seq);

    /// <summary>Accepted events whose transaction has been committed.</summary>
    public long CommittedCount => _writer?.CommittedCount ?? 0;

    /// <summary>The uploader of this run; null when no collector is configured.</summary>
    public AnalyticsUploader? Uploader { get; }

    /// <summary>The ClickHouse uploader of this run; null when no ClickHouse server is configured.</summary>
    public ClickHouseUploader? ClickHouse { get; }

    /// <summary>A store that records nothing: every call answers <see cref="AnalyticsResult.NotConfigured"/>.</summary>
    public static CustomEventAnalytics Disabled(Log log, Func<long> frame) => new(null, log, frame, false, null, null);

    /// <summary>
    /// Opens the store at <paramref name="path"/> (created if missing) without waiting for it: the database itself is
    /// opened by the background writer. A file that is not a database is moved aside with one warning and a new one
    /// is started; one that is locked or cannot be written is reported once and retried while events wait in memory.
    /// A path that can never hold a database (a folder, a FIFO, a device) leaves the store unavailable, with one
    /// warning, and every call then answers <see cref="AnalyticsResult.StoreUnavailable"/>.
    /// </summary>
    /// <param name="path">The database file.</param>
    /// <param name="log">The engine log, written on the frame thread only.</param>
    /// <param name="frame">The current frame number.</param>
    /// <param name="upload">Upload settings; null or without a collector URL keeps events local.</param>
    /// <param name="clickHouse">ClickHouse upload settings; null or without a URL keeps events local. Only one of the two may name a target.</param>
    /// <param name="time">
    /// The wall clock the writer's back-off and <see cref="Flush"/>'s time-out, and the uploader's polls and retries,
    /// are measured on; the system clock unless a test drives a fake one.
    /// </param>
    public static CustomEventAnalytics Open(string path, Log log, Func<long> frame, AnalyticsUploadSettings? upload = null, ClickHouseSettings? clickHouse = null, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (upload?.CollectorUrl is not null && clickHouse?.Url is not null)
        {
            throw new ArgumentException("events are uploaded to one target: a collector or a ClickHouse server, not both", nameof(clickHouse));
        }

        var why = Directory.Exists(path) ? "is a folder, not a file" : Storage.UnixFiles.WhyNotRegularFile(path);
        if (why is not null)
        {
            var error = $"{path}: the analytics database could not be opened (the path {why}); no events are recorded in this run";
            log.Warning(error);
            return new CustomEventAnalytics(path, log, frame, false, error, null);
        }

        return new CustomEventAnalytics(path, log, frame, true, null, upload, clickHouse, time);
    }

    /// <summary>
    /// Records one event named <paramref name="name"/> with <paramref name="parameters"/> (null = none). Values may
    /// be strings, booleans, integers, finite floating-point numbers, decimals or null. The dictionary is read
    /// during the call and not kept.
    /// </summary>
    /// <returns><see cref="AnalyticsResult.Ok"/> when the event was queued for writing, otherwise why it was not.</returns>
    public AnalyticsResult CustomEvent(string name, IDictionary<string, object>? parameters)
    {
        if (!_problems.IsEmpty)
        {
            ReportProblems();
        }

        if (_disposed)
        {
            return AnalyticsResult.Disposed;
        }

        if (_writer is null)
        {
            return OpenError is null ? AnalyticsResult.NotConfigured : AnalyticsResult.StoreUnavailable;
        }

        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
        {
            return AnalyticsResult.InvalidName;
        }

        if (!TrySerialize(parameters, out var json))
        {
            return AnalyticsResult.InvalidParameters;
        }

        lock (_writer)
        {
            var seq = _seq + 1;
            if (!_writer.TryEnqueue(new PendingEvent(seq, name, json, DateTime.UtcNow, _frame())))
            {
                if (!_warnedFull)
                {
                    _warnedFull = true;
                    _log.Warning($"{Path}: {MaxQueuedEvents} analytics events are waiting for the database; later events are not recorded until it takes them");
                }

                return AnalyticsResult.QueueFull;
            }

            Interlocked.Exchange(ref _seq, seq);
        }

        if (_warnedFull && _writer.Backlog < MaxQueuedEvents / 2)
        {
            _warnedFull = false;
        }

        return AnalyticsResult.Ok;
    }

    /// <summary>
    /// Blocks until every event accepted before the call is committed, or <paramref name="timeout"/> (30 s by
    /// default) passes. For quitting, tools and tests; not for per-frame use.
    /// </summary>
    /// <returns>True when everything accepted is committed.</returns>
    public bool Flush(TimeSpan? timeout = null)
    {
        var done = _writer is null || _disposed || _writer.WaitForCommitted(timeout ?? s_defaultFlushTimeout);
        _flushTimedOut = !done;
        ReportProblems();
        return done;
    }

    /// <summary>Writes problems met in the background to the log as warnings. Call from the frame thread.</summary>
    public void ReportProblems()
    {
        while (_problems.TryDequeue(out var problem))
        {
            _log.Warning(problem);
        }
    }

    /// <summary>
    /// Drains the queue, commits it, stops the uploader and closes the database. Waits at most 2 s, and only a
    /// moment when the last <see cref="Flush"/> already timed out; what is not written by then is reported and left.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Uploader?.Dispose();
        ClickHouse?.Dispose();
        _writer?.Stop(_flushTimedOut ? s_stopTimeoutAfterFailedFlush : s_stopTimeout);
        ReportProblems();
    }

    private static SqliteConnection OpenOrReplaceDamaged(string path, ConcurrentQueue<string> problems)
    {
        try
        {
            return AnalyticsDatabase.OpenForWriting(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is AnalyticsDatabase.NotADatabase or AnalyticsDatabase.Corrupt)
        {
            var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(path, aside, overwrite: true);
            foreach (var suffix in (string[])["-wal", "-shm"])
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix, overwrite: true);
                }
            }

            problems.Enqueue($"{path}: the analytics database could not be read ({e.Message}); it was moved to {aside} and a new one was started");
            return AnalyticsDatabase.OpenForWriting(path);
        }
    }

    private static bool TrySerialize(IDictionary<string, object>? parameters, out string json)
    {
        if (parameters is null || parameters.Count == 0)
        {
            json = "{}";
            return true;
        }

        var buffer = s_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = s_json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
        writer.Reset(buffer);
        writer.WriteStartObject();
        foreach (var (key, value) in parameters)
        {
            if (string.IsNullOrEmpty(key))
            {
                json = "";
                return false;
            }

            writer.WritePropertyName(key);
            if (!TryWriteValue(writer, value))
            {
                json = "";
                return false;
            }
        }

        writer.WriteEndObject();
        writer.Flush();
        json = Encoding.UTF8.GetString(buffer.WrittenSpan);
        return true;
    }

    private static bool TryWriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return true;
            case string s:
                writer.WriteStringValue(s);
                return true;
            case int i:
                writer.WriteNumberValue(i);
                return true;
            case long l:
                writer.WriteNumberValue(l);
                return true;
            case bool b:
                writer.WriteBooleanValue(b);
                return true;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                return true;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                return true;
            case decimal m:
                writer.WriteNumberValue(m);
                return true;
            case short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return true;
            case ulong u:
                writer.WriteNumberValue(u);
                return true;
            default:
                return false;
        }
    }
}
