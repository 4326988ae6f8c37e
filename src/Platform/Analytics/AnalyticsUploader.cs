using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Orvo.Platform.Analytics;

/// <summary>
/// Sends stored custom events that are not yet marked sent to a collector, in id order, as JSON batches POSTed from
/// a background thread (never the frame thread). A batch is marked sent only after a 2xx answer to the POST itself
/// (a redirect is not followed: it is an answer that did not take the events); any other answer or a network failure
/// keeps it and retries with exponential back-off. At most <see cref="MaxAnswerBytes"/> of an answer's body are
/// read. A stored row that cannot be read (a null or mistyped field) is reported once and set aside, never sent
/// and never in the way of later events. Unsent events stay in the database across
/// runs, so delivery is at least once; each event carries its database id, run id and sequence number so the
/// collector can drop duplicates.
/// </summary>
/// <remarks>
/// Body of one POST: <c>{"events": [{"id": 1, "run_id": "…", "seq": 1, "name": "game_start", "params": {…},
/// "recorded_utc": "…", "frame": 12}, …]}</c>.
/// </remarks>
public sealed class AnalyticsUploader : IDisposable
{
    /// <summary>Most bytes of an answer's body read before the answer is closed.</summary>
    public const int MaxAnswerBytes = 4096;

    /// <summary>The <c>sent</c> value of a row that could not be read: kept in the database, never uploaded.</summary>
    internal const int Unreadable = -1;

    private readonly string _databasePath;
    private readonly AnalyticsUploadSettings _settings;
    private readonly Uri _url;
    private readonly string _shownUrl;
    private readonly HttpClient _http;
    private readonly ConcurrentQueue<string> _problems;
    private readonly UploadLoop _loop;
    private SqliteConnection? _connection;
    private bool _readFailing;
    private long _sent;
    private long _attempts;
    private bool _disposed;

    /// <summary>Starts uploading from the database at <paramref name="databasePath"/> to <see cref="AnalyticsUploadSettings.CollectorUrl"/>.</summary>
    public AnalyticsUploader(string databasePath, AnalyticsUploadSettings settings)
        : this(databasePath, settings, new ConcurrentQueue<string>())
    {
    }

    internal AnalyticsUploader(string databasePath, AnalyticsUploadSettings settings, ConcurrentQueue<string> problems, TimeProvider? time = null)
    {
        _databasePath = databasePath;
        _settings = settings;
        _url = settings.CollectorUrl ?? throw new ArgumentException("the upload settings name no collector URL", nameof(settings));
        // A user or password written into the URL stays out of every message (they reach the log).
        _shownUrl = _url.GetComponents(UriComponents.AbsoluteUri & ~UriComponents.UserInfo, UriFormat.SafeUnescaped);
        _problems = problems;
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = settings.Timeout, MaxResponseContentBufferSize = MaxAnswerBytes };
        _loop = new UploadLoop("analytics upload", settings.PollInterval, settings.RetryDelay, settings.MaxRetryDelay, Step, CloseConnection, time);
        _loop.Start();
    }

    /// <summary>Events acknowledged by the collector and marked sent in this run.</summary>
    public long SentCount => Interlocked.Read(ref _sent);

    /// <summary>POSTs made in this run, successful or not.</summary>
    public long Attempts => Interlocked.Read(ref _attempts);

    /// <summary>Problems met in the background (failed POSTs, database errors), taken one at a time.</summary>
    public bool TryTakeProblem(out string problem) => _problems.TryDequeue(out problem!);

    /// <summary>Tells the uploader new events were committed, so it looks now instead of at its next poll.</summary>
    public void Notify() => _loop.Wake();

    /// <summary>Stops uploading; an unanswered batch stays unsent for the next run.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // A thread still inside a database wait is left to finish on its own, with what it uses; quitting does not wait for it.
        if (_loop.Stop(TimeSpan.FromMilliseconds(250)))
        {
            _http.Dispose();
        }
    }

    private UploadStep Step()
    {
        List<RecordedEvent> batch;
        try
        {
            _connection ??= OpenIfPresent();
            batch = _connection is null ? [] : SelectUnsent(_connection);
            _readFailing = false;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            if (!_readFailing)
            {
                _readFailing = true;
                _problems.Enqueue($"{_databasePath}: reading unsent analytics events failed ({e.Message}); retried");
            }

            CloseConnection();
            return UploadStep.StoreUnavailable;
        }

        if (batch.Count == 0)
        {
            return UploadStep.Idle;
        }

        if (!Post(batch))
        {
            return UploadStep.Failed;
        }

        MarkSent(_connection!, batch);
        return UploadStep.Sent;
    }

    private void CloseConnection()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private SqliteConnection? OpenIfPresent()
    {
        if (!File.Exists(_databasePath))
        {
            return null;
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _databasePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        connection.Open();
        AnalyticsDatabase.Execute(connection, "PRAGMA busy_timeout = 1000;");
        return connection;
    }

    private List<RecordedEvent> SelectUnsent(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, run_id, seq, name, params_json, recorded_utc, frame FROM events WHERE sent = 0 ORDER BY id LIMIT $limit";
        command.Parameters.AddWithValue("$limit", _settings.BatchSize);
        var batch = new List<RecordedEvent>();
        var unreadable = new List<long>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                if (TryRead(reader, out var e))
                {
                    batch.Add(e);
                }
                else if (reader.GetFieldType(0) == typeof(long) && !reader.IsDBNull(0))
                {
                    unreadable.Add(reader.GetInt64(0));
                }
            }
        }

        if (unreadable.Count > 0)
        {
            SetAside(connection, unreadable);
        }

        return batch;
    }

    /// <summary>A row as the game writes it: every field present and of its type.</summary>
    private static bool TryRead(SqliteDataReader reader, out RecordedEvent e)
    {
        e = null!;
        for (var i = 0; i < 7; i++)
        {
            if (reader.IsDBNull(i))
            {
                return false;
            }
        }

        if (reader.GetFieldType(0) != typeof(long) || reader.GetFieldType(2) != typeof(long) || reader.GetFieldType(6) != typeof(long)
            || reader.GetFieldType(1) != typeof(string) || reader.GetFieldType(3) != typeof(string) || reader.GetFieldType(4) != typeof(string) || reader.GetFieldType(5) != typeof(string))
        {
            return false;
        }

        e = new RecordedEvent(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetInt64(6), false);
        return true;
    }

    /// <summary>Marks rows that cannot be read so they stay in the file but no longer stand before later events.</summary>
    private void SetAside(SqliteConnection connection, List<long> ids)
    {
        using (var transaction = connection.BeginTransaction())
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = "UPDATE events SET sent = $unreadable WHERE id = $id";
            command.Parameters.AddWithValue("$unreadable", Unreadable);
            var id = command.Parameters.Add("$id", SqliteType.Integer);
            foreach (var row in ids)
            {
                id.Value = row;
                command.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        var shown = string.Join(", ", ids.Take(5)) + (ids.Count > 5 ? $" and {ids.Count - 5} more" : "");
        _problems.Enqueue($"{_databasePath}: events row {shown} cannot be read (a missing or mistyped field); set aside and not uploaded");
    }

    private bool Post(List<RecordedEvent> batch)
    {
        Interlocked.Increment(ref _attempts);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _url) { Content = new ByteArrayContent(Payload(batch)) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            // Only the headers are awaited; the body is read below, a little of it at most.
            using var response = _http.Send(request, HttpCompletionOption.ResponseHeadersRead, _loop.Stopping);
            DrainSmallAnswer(response);
            if (response.IsSuccessStatusCode)
            {
                return true;
            }

            var redirect = (int)response.StatusCode is >= 300 and < 400 ? " (a redirect, not followed: the events were not taken)" : "";
            _problems.Enqueue($"{_shownUrl}: the analytics collector answered {(int)response.StatusCode}{redirect}; {batch.Count} events stay unsent and are retried");
            return false;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            if (!_loop.IsStopping)
            {
                _problems.Enqueue($"{_shownUrl}: sending {batch.Count} analytics events failed ({e.Message}); they stay unsent and are retried");
            }

            return false;
        }
    }

    /// <summary>Reads at most <see cref="MaxAnswerBytes"/> of the answer's body and drops the rest with the connection.</summary>
    private void DrainSmallAnswer(HttpResponseMessage response)
    {
        using var body = response.Content.ReadAsStream(_loop.Stopping);
        var buffer = new byte[1024];
        var total = 0;
        while (total < MaxAnswerBytes)
        {
            var read = body.Read(buffer, 0, Math.Min(buffer.Length, MaxAnswerBytes - total));
            if (read == 0)
            {
                return;
            }

            total += read;
        }
    }

    private void MarkSent(SqliteConnection connection, List<RecordedEvent> batch)
    {
        try
        {
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "UPDATE events SET sent = 1 WHERE id = $id";
            var id = command.Parameters.Add("$id", SqliteType.Integer);
            foreach (var e in batch)
            {
                id.Value = e.Id;
                command.ExecuteNonQuery();
            }

            transaction.Commit();
            Interlocked.Add(ref _sent, batch.Count);
        }
        catch (SqliteException e)
        {
            // The collector has them; sending them again is the at-least-once promise, de-duplicated by id there.
            _problems.Enqueue($"{_databasePath}: marking {batch.Count} uploaded analytics events as sent failed ({e.Message}); they will be sent again");
        }
    }

    private static byte[] Payload(List<RecordedEvent> batch)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteStartArray("events");
            foreach (var e in batch)
            {
                json.WriteStartObject();
                json.WriteNumber("id", e.Id);
                json.WriteString("run_id", e.RunId);
                json.WriteNumber("seq", e.Seq);
                json.WriteString("name", e.Name);
                json.WritePropertyName("params");
                try
                {
                    using var parameters = JsonDocument.Parse(e.ParamsJson);
                    parameters.RootElement.WriteTo(json);
                }
                catch (JsonException)
                {
                    // A row damaged outside the game still goes out, as text, rather than blocking every later event.
                    json.WriteStringValue(e.ParamsJson);
                }

                json.WriteString("recorded_utc", e.RecordedUtc);
                json.WriteNumber("frame", e.Frame);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return stream.ToArray();
    }
}
