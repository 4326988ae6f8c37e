/*
 * Events pass from any calling thread through a lock-free queue to one dedicated thread, which
 * gathers them into batches and writes each batch to SQLite in a single transaction. Enqueue
 * signals that thread, and the commit step raises a count under a lock and pulses it, which is
 * what WaitForCommitted sleeps on. The connection and insert command belong to the writer thread
 * until Stop has joined it; only then does the stopping thread use and dispose them. Failures
 * surface as text in a problem queue shared with the owner.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Orvo.Platform.Services;

/// <summary>
/// The background half of the custom-event store: takes events off an in-memory queue and commits them in batches,
/// one transaction per batch, on its own thread. A batch that fails is kept and retried, never dropped.
/// </summary>
internal sealed class AnalyticsWriter : IDisposable
{
    private readonly ConcurrentQueue<PendingEvent> _queue = new();
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _insert;
    private readonly string _runId;
    private readonly int _maxBatch;
    private readonly ConcurrentQueue<string> _problems;
    private readonly Thread _thread;
    private long _enqueued;
    /// <summary>
    /// Changed only under _gate, so a waiter cannot miss the pulse between its check and its wait.
    /// </summary>
    private long _committed;
    private volatile bool _stopping;
    private bool _disposed;

    public AnalyticsWriter(SqliteConnection connection, string runId, ConcurrentQueue<string> problems, int maxBatch = 1024)
    {
        _connection = connection;
        _runId = runId;
        _problems = problems;
        _maxBatch = maxBatch;
        _insert = connection.CreateCommand();
        _insert.CommandText = "INSERT OR IGNORE INTO events (run_id, seq, name, params_json, recorded_utc, frame) VALUES ($run, $seq, $name, $params, $utc, $frame)";
        // WriteBatch sets these by index, so the order of the Add calls must match its p[0] to
        // p[5].
        _insert.Parameters.Add("$run", SqliteType.Text);
        _insert.Parameters.Add("$seq", SqliteType.Integer);
        _insert.Parameters.Add("$name", SqliteType.Text);
        _insert.Parameters.Add("$params", SqliteType.Text);
        _insert.Parameters.Add("$utc", SqliteType.Text);
        _insert.Parameters.Add("$frame", SqliteType.Integer);
        // Started last, once the command is ready. A background thread does not keep the process
        // alive, so queued events depend on Stop being called before exit.
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
        _thread.Start();
    }

    /// <summary>Called on the writer thread after each commit (the uploader listens).</summary>
    public Action? Committed { get; set; }

    public long EnqueuedCount => Interlocked.Read(ref _enqueued);

    public long CommittedCount => Interlocked.Read(ref _committed);

    public void Enqueue(in PendingEvent e)
    {
        _queue.Enqueue(e);
        Interlocked.Increment(ref _enqueued);
        _wake.Set();
    }

    /// <summary>Blocks until every event enqueued before the call is committed, or the time-out passes.</summary>
    public bool WaitForCommitted(TimeSpan timeout)
    {
        // The target is fixed here, so events queued later do not prolong the wait: with 10
        // enqueued and 7 committed, it ends once 3 more are in.
        var target = EnqueuedCount;
        _wake.Set();
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_committed < target)
            {
                var remaining = deadline - Environment.TickCount64;
                if (remaining <= 0 || !_thread.IsAlive)
                {
                    return _committed >= target;
                }

                // The wait is cut into slices of at most 200 ms because a writer thread that exits
                // does not pulse the gate; the loop has to look at IsAlive itself.
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(remaining, 200)));
            }
        }

        return true;
    }

    /// <summary>Stops the thread once the queue is drained (waiting up to <paramref name="timeout"/>) and closes the file.</summary>
    public void Stop(TimeSpan timeout)
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stopping = true;
        _wake.Set();
        // After a timed-out join the thread may still be using the connection, so nothing is
        // disposed on that path.
        if (!_thread.Join(timeout))
        {
            _problems.Enqueue($"{_connection.DataSource}: the analytics writer did not finish within {timeout.TotalSeconds:0} s; {EnqueuedCount - CommittedCount} events were not written");
            return;
        }

        // Anything that slipped in while the thread was finishing is written here, on the stopping thread.
        List<PendingEvent> rest = [];
        while (_queue.TryDequeue(out var e))
        {
            rest.Add(e);
        }

        if (rest.Count > 0)
        {
            try
            {
                WriteBatch(rest);
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
            {
                _problems.Enqueue($"{_connection.DataSource}: {rest.Count} analytics events could not be written ({ex.Message})");
            }
        }

        _insert.Dispose();
        _connection.Dispose();
        _wake.Dispose();
    }

    public void Dispose() => Stop(TimeSpan.FromSeconds(30));

    private void Run()
    {
        var batch = new List<PendingEvent>(_maxBatch);
        var failures = 0;
        while (true)
        {
            // A batch kept after a failure skips the wait, so its retry needs no new signal.
            if (batch.Count == 0 && _queue.IsEmpty)
            {
                // Stop sets the flag before waking us, so a stop seen here is never missed by the wait below.
                if (_stopping)
                {
                    return;
                }

                _wake.Wait();
            }

            // Reset comes before draining: an event queued after the drain sets the signal again.
            // Resetting afterwards could erase that signal and leave the event waiting.
            _wake.Reset();
            while (batch.Count < _maxBatch && _queue.TryDequeue(out var e))
            {
                batch.Add(e);
            }

            if (batch.Count == 0)
            {
                if (_stopping)
                {
                    return;
                }

                continue;
            }

            try
            {
                WriteBatch(batch);
                // Cleared before the callback, so an exception caught from Committed cannot cause
                // the same batch to be written twice.
                batch.Clear();
                failures = 0;
                Committed?.Invoke();
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
            {
                failures++;
                // Reports the 1st, 20th, 40th and so on failure in a row, which keeps a long
                // outage from flooding the log.
                if (failures == 1 || failures % 20 == 0)
                {
                    _problems.Enqueue($"{_connection.DataSource}: writing {batch.Count} analytics events failed ({ex.Message}); they are kept in memory and retried");
                }

                if (_stopping && failures >= 5)
                {
                    _problems.Enqueue($"{_connection.DataSource}: {batch.Count + _queue.Count} analytics events could not be written before shutdown ({ex.Message})");
                    return;
                }

                // The pause doubles from 100 ms: 200, 400, 800, 1600, then 2000 at the cap.
                Thread.Sleep(Math.Min(50 << Math.Min(failures, 6), 2000));
            }
        }
    }

    private void WriteBatch(List<PendingEvent> batch)
    {
        // Leaving the block without Commit rolls back, so a retry starts with none of the batch
        // stored and _committed unchanged.
        using (var transaction = _connection.BeginTransaction())
        {
            _insert.Transaction = transaction;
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
            // Counts the whole batch, including rows that OR IGNORE skipped; otherwise waiters
            // would never reach their target.
            _committed += batch.Count;
            Monitor.PulseAll(_gate);
        }
    }
}
