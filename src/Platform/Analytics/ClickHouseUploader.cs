using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Orvo.Platform.Analytics;

/// <summary>
/// Sends stored custom events that are not yet marked sent to a ClickHouse server, in id order, as
/// <c>INSERT … FORMAT JSONEachRow</c> batches from a background thread (never the frame thread). The database and
/// table are created if missing before the first insert, and checked again after any failure. A batch is marked
/// sent only after the server answered 2xx to the insert; a server that is down, slow past the time-out, answering
/// an error or refusing the insert leaves the batch unsent and is retried with exponential back-off. Delivery is
/// at least once; the table folds copies by (run id, sequence) (see <see cref="ClickHouseEventsTable"/>).
/// </summary>
public sealed class ClickHouseUploader : IDisposable
{
    private readonly ClickHouseSettings _settings;
    private readonly UnsentEvents _store;
    private readonly ClickHouseHttp _server;
    private readonly ConcurrentQueue<string> _problems;
    private readonly UploadLoop _loop;
    private long _sent;
    private long _attempts;
    private long _failures;
    private bool _tableReady;
    private bool _disposed;

    /// <summary>Starts uploading from the database at <paramref name="databasePath"/> to <see cref="ClickHouseSettings.Url"/>.</summary>
    public ClickHouseUploader(string databasePath, ClickHouseSettings settings)
        : this(databasePath, settings, new ConcurrentQueue<string>())
    {
    }

    internal ClickHouseUploader(string databasePath, ClickHouseSettings settings, ConcurrentQueue<string> problems, TimeProvider? time = null)
    {
        _settings = settings;
        _server = new ClickHouseHttp(settings);
        _store = new UnsentEvents(databasePath);
        _problems = problems;
        _loop = new UploadLoop("analytics upload (ClickHouse)", settings.PollInterval, settings.RetryDelay, settings.MaxRetryDelay, Step, time: time);
        _loop.Start();
    }

    /// <summary>Events acknowledged by the server and marked sent in this run.</summary>
    public long SentCount => Interlocked.Read(ref _sent);

    /// <summary>Inserts tried in this run, successful or not.</summary>
    public long Attempts => Interlocked.Read(ref _attempts);

    /// <summary>Inserts (or table checks) that failed in this run.</summary>
    public long Failures => Interlocked.Read(ref _failures);

    /// <summary>Problems met in the background (failed inserts, database errors), taken one at a time.</summary>
    public bool TryTakeProblem(out string problem) => _problems.TryDequeue(out problem!);

    /// <summary>Tells the uploader new events were committed, so it looks now instead of at its next poll.</summary>
    public void Notify() => _loop.Wake();

    /// <summary>Stops uploading, cutting short an insert in flight; an unanswered batch stays unsent for the next run.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _loop.Stop(TimeSpan.FromSeconds(10));
        _server.Dispose();
        _store.Dispose();
    }

    private UploadStep Step()
    {
        bool? sent;
        try
        {
            sent = UploadOldest();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing met here may end the game: the events stay in the store and the next try comes after a wait.
            _problems.Enqueue(_server.Redact($"{_store.DatabasePath}: uploading analytics events to {_server.Endpoint} failed ({e.GetType().Name}: {e.Message}); they stay unsent and are retried"));
            sent = false;
        }

        if (sent is null)
        {
            return UploadStep.Idle;
        }

        if (sent.Value)
        {
            return UploadStep.Sent;
        }

        _tableReady = false;
        Interlocked.Increment(ref _failures);
        return UploadStep.Failed;
    }

    /// <summary>Sends the oldest unsent batch: true when the server took it, false when not, null when there was none to send.</summary>
    private bool? UploadOldest()
    {
        List<RecordedEvent> batch;
        try
        {
            batch = _store.Take(_settings.BatchSize);
        }
        catch (SqliteException e)
        {
            _problems.Enqueue($"{_store.DatabasePath}: reading unsent analytics events failed ({e.Message})");
            return null;
        }

        if (batch.Count == 0)
        {
            return null;
        }

        if (!(_tableReady || EnsureTable()) || !Insert(batch))
        {
            return false;
        }

        MarkSent(batch);
        return true;
    }

    private bool EnsureTable() =>
        _tableReady = Run(ClickHouseEventsTable.CreateDatabase(_settings), null, $"creating the database `{_settings.Database}`")
            && Run(ClickHouseEventsTable.CreateTable(_settings), null, $"creating the events table {_settings.QualifiedTable}");

    private bool Insert(List<RecordedEvent> batch)
    {
        Interlocked.Increment(ref _attempts);
        return Run(ClickHouseEventsTable.Insert(_settings), ClickHouseEventsTable.Rows(batch), $"inserting {batch.Count} analytics events into {_settings.QualifiedTable}");
    }

    private bool Run(string query, byte[]? data, string what)
    {
        try
        {
            var answer = _server.Send(query, data, _loop.Stopping);
            if (answer.Ok)
            {
                return true;
            }

            _problems.Enqueue($"{_server.Endpoint}: {what}: ClickHouse answered {answer.Summary}; the events stay unsent and are retried");
            return false;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or TimeoutException)
        {
            if (!_loop.IsStopping)
            {
                _problems.Enqueue(_server.Redact($"{_server.Endpoint}: {what} failed ({e.Message}); the events stay unsent and are retried"));
            }

            return false;
        }
    }

    private void MarkSent(List<RecordedEvent> batch)
    {
        try
        {
            _store.MarkSent(batch);
            Interlocked.Add(ref _sent, batch.Count);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The server has them; sending them again is the at-least-once promise, and the table folds the copies.
            _problems.Enqueue($"{_store.DatabasePath}: marking {batch.Count} uploaded analytics events as sent failed ({e.Message}); they will be sent again");
        }
    }
}
