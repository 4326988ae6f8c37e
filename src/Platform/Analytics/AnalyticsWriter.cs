using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Orvo.Platform.Time;

namespace Orvo.Platform.Analytics;

/// <summary>
/// The background half of the custom-event store: opens the database on its own thread (so a locked or unreadable
/// file never holds up the frame thread), then takes events off an in-memory queue and commits them in batches, one
/// transaction per batch. A database that cannot be opened or written is reported once and retried with back-off;
/// its events stay queued, never dropped while the run goes on; while it fails, at most <see cref="MaxQueued"/> wait.
/// </summary>
internal sealed class AnalyticsWriter
{
    /// <summary>Most events held in memory while the database cannot take them.</summary>
    public const int MaxQueued = 10_000;

    private static readonly TimeSpan s_flushSlice = TimeSpan.FromMilliseconds(200);

    private readonly ConcurrentQueue<PendingEvent> _queue = new();
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly string _path;
    private readonly Func<string, SqliteConnection> _open;
    private readonly string _runId;
    private readonly int _maxBatch;
    private readonly ConcurrentQueue<string> _problems;
    private readonly Thread _thread;
    private SqliteConnection? _connection;
    private SqliteCommand? _insert;
    private long _enqueued;
    private long _committed;
    private volatile bool _stopping;
    private volatile bool _failing;
    private bool _stopped;
    private bool _openTried;

    /// <param name="path">The database file, for messages.</param>
    /// <param name="open">Opens the database for writing; called on the writer thread, again after each failure.</param>
    /// <param name="runId">Stored with every event.</param>
    /// <param name="problems">Where problems are queued for the frame thread's log.</param>
    /// <param name="maxBatch">Most events in one transaction.</param>
    /// <param name="time">The clock the back-off and the flush time-out run on; the system clock unless a test drives it.</param>
    public AnalyticsWriter(string path, Func<string, SqliteConnection> open, string runId, ConcurrentQueue<string> problems, int maxBatch = 1024, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _path = path;
        _open = open;
        _runId = runId;
        _problems = problems;
        _maxBatch = maxBatch;
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
        _thread.Start();
    }

    /// <summary>Called on the writer thread after each commit (the uploader listens).</summary>
    public Action? Committed { get; set; }

    public long EnqueuedCount => Interlocked.Read(ref _enqueued);

    public long CommittedCount => Interlocked.Read(ref _committed);

    /// <summary>Events waiting to be committed.</summary>
    public long Backlog => EnqueuedCount - CommittedCount;

    /// <summary>True while the database cannot be opened or written; cleared by the next commit.</summary>
    public bool IsFailing => _failing;

    /// <summary>
    /// Queues one event; false when the database is not taking events and <see cref="MaxQueued"/> are already
    /// waiting. A database that takes events is never refused one: the writer keeps up with the game.
    /// </summary>
    public bool TryEnqueue(in PendingEvent e)
    {
        if (_failing && Backlog >= MaxQueued)
        {
            return false;
        }

        _queue.Enqueue(e);
        Interlocked.Increment(ref _enqueued);
        _wake.Set();
        return true;
    }

    /// <summary>
    /// Blocks until every event enqueued before the call is committed (and the database was opened, or tried, at
    /// least once), or the time-out passes.
    /// </summary>
    public bool WaitForCommitted(TimeSpan timeout)
    {
        var target = EnqueuedCount;
        _wake.Set();
        var start = _time.GetTimestamp();

        // A clock other than the system's wakes the wait at its time-out itself, the moment it gets there.
        using var deadline = ReferenceEquals(_time, TimeProvider.System) || timeout <= TimeSpan.Zero
            ? null
            : _time.CreateTimer(PulseGate, this, timeout, Timeout.InfiniteTimeSpan);
        lock (_gate)
        {
            while (_committed < target || !_openTried)
            {
                var remaining = timeout - _time.GetElapsedTime(start);
                if (remaining <= TimeSpan.Zero || !_thread.IsAlive)
                {
                    return _committed >= target;
                }

                // Woken by each commit; the slice bounds how late a clock that moves on its own is noticed.
                Monitor.Wait(_gate, remaining < s_flushSlice ? remaining : s_flushSlice);
            }
        }

        return true;
    }

    private static void PulseGate(object? state)
    {
        var writer = (AnalyticsWriter)state!;
        lock (writer._gate)
        {
            Monitor.PulseAll(writer._gate);
        }
    }

    /// <summary>
    /// Stops the thread once the queue is drained, waiting at most <paramref name="timeout"/>. What could not be
    /// written by then is reported and left; the thread closes the database when it ends.
    /// </summary>
    public void Stop(TimeSpan timeout)
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        _stopping = true;
        _wake.Set();
        if (!_thread.Join(timeout))
        {
            _problems.Enqueue($"{_path}: the analytics database did not take the last {Backlog} events within {timeout.TotalSeconds:0.#} s; they were not written");
        }
    }

    private void Run()
    {
        var batch = new List<PendingEvent>(_maxBatch);
        var failures = 0;
        try
        {
            while (true)
            {
                if (_stopping && batch.Count == 0 && _queue.IsEmpty)
                {
                    return;
                }

                if (batch.Count == 0 && _queue.IsEmpty && _connection is not null)
                {
                    // Stop sets the flag before waking us, so a stop seen here is never missed by the wait below.
                    if (_stopping)
                    {
                        return;
                    }

                    _wake.Wait();
                }

                _wake.Reset();
                while (batch.Count < _maxBatch && _queue.TryDequeue(out var e))
                {
                    batch.Add(e);
                }

                if (batch.Count == 0 && _connection is not null)
                {
                    continue;
                }

                try
                {
                    EnsureOpen();
                    if (batch.Count > 0)
                    {
                        WriteBatch(batch);
                        batch.Clear();
                        Committed?.Invoke();
                    }

                    if (failures > 0)
                    {
                        _problems.Enqueue($"{_path}: the analytics database takes events again");
                    }

                    failures = 0;
                    _failing = false;
                }
                catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
                {
                    failures++;
                    _failing = true;
                    CloseConnection();
                    var waiting = batch.Count + _queue.Count;
                    if (failures == 1)
                    {
                        _problems.Enqueue($"{_path}: the analytics database cannot be written ({ex.Message.ReplaceLineEndings(" ")}); {waiting} events are kept in memory and retried");
                    }

                    if (_stopping)
                    {
                        _problems.Enqueue($"{_path}: {waiting} analytics events could not be written before shutdown ({ex.Message.ReplaceLineEndings(" ")})");
                        return;
                    }

                    // Back off, but wake at once for a stop.
                    _wake.Reset();
                    _time.WaitAny(TimeSpan.FromMilliseconds(Math.Min(50 << Math.Min(failures, 6), 2000)), _wake.WaitHandle);
                }
            }
        }
        finally
        {
            CloseConnection();
            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void EnsureOpen()
    {
        if (_connection is not null)
        {
            return;
        }

        SqliteConnection connection;
        try
        {
            connection = _open(_path);
        }
        finally
        {
            lock (_gate)
            {
                _openTried = true;
                Monitor.PulseAll(_gate);
            }
        }

        var insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO events (run_id, seq, name, params_json, recorded_utc, frame) VALUES ($run, $seq, $name, $params, $utc, $frame)";
        insert.Parameters.Add("$run", SqliteType.Text);
        insert.Parameters.Add("$seq", SqliteType.Integer);
        insert.Parameters.Add("$name", SqliteType.Text);
        insert.Parameters.Add("$params", SqliteType.Text);
        insert.Parameters.Add("$utc", SqliteType.Text);
        insert.Parameters.Add("$frame", SqliteType.Integer);
        _connection = connection;
        _insert = insert;
    }

    private void CloseConnection()
    {
        _insert?.Dispose();
        _insert = null;
        _connection?.Dispose();
        _connection = null;
    }

    private void WriteBatch(List<PendingEvent> batch)
    {
        using (var transaction = _connection!.BeginTransaction())
        {
            _insert!.Transaction = transaction;
            var p = _insert.Parameters;
            foreach (var e in batch)
            {
                p[0].Value = _runId;
                p[1].Value = e.Seq;
                p[2].Value = e.Name;
                p[3].Value = e.ParamsJson;
                p[4].Value = e.RecordedUtc.ToString("O", CultureInfo.InvariantCulture);
                p[5].Value = e.Frame;
                _insert.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        lock (_gate)
        {
            _committed += batch.Count;
            Monitor.PulseAll(_gate);
        }
    }
}
