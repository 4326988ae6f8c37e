using Microsoft.Data.Sqlite;

namespace Orvo.Platform.Analytics;

/// <summary>
/// The uploaders' view of the local store: the oldest events not yet marked sent, in id order, and marking a
/// delivered batch sent. Opens the file lazily (it may not exist before the first event is written) and never
/// creates it. Not thread-safe: one uploader thread owns an instance.
/// </summary>
internal sealed class UnsentEvents(string databasePath) : IDisposable
{
    private SqliteConnection? _connection;

    public string DatabasePath { get; } = databasePath;

    /// <summary>Up to <paramref name="limit"/> unsent events, oldest first; empty when there are none or no file yet.</summary>
    public List<RecordedEvent> Take(int limit)
    {
        var batch = new List<RecordedEvent>();
        var connection = Connection();
        if (connection is null)
        {
            return batch;
        }

        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT id, run_id, seq, name, params_json, recorded_utc, frame FROM events WHERE sent = 0 ORDER BY id LIMIT $limit";
            command.Parameters.AddWithValue("$limit", limit);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                // A row damaged outside the game reads as empty fields instead of stopping every later upload.
                batch.Add(new RecordedEvent(
                    reader.GetInt64(0), Text(reader, 1), Integer(reader, 2), Text(reader, 3), Text(reader, 4) is { Length: > 0 } p ? p : "{}", Text(reader, 5), Integer(reader, 6), false));
            }

            return batch;
        }
        catch
        {
            Reset();
            throw;
        }
    }

    /// <summary>Marks every event of <paramref name="batch"/> (as returned by <see cref="Take"/>) sent, in one transaction.</summary>
    public void MarkSent(List<RecordedEvent> batch)
    {
        if (batch.Count == 0)
        {
            return;
        }

        var connection = Connection() ?? throw new InvalidOperationException($"{DatabasePath}: the analytics database is gone");
        try
        {
            // Ids only grow, so the unsent rows between the batch's first and last id are exactly the batch.
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE events SET sent = 1 WHERE sent = 0 AND id BETWEEN $first AND $last";
            command.Parameters.AddWithValue("$first", batch[0].Id);
            command.Parameters.AddWithValue("$last", batch[^1].Id);
            command.ExecuteNonQuery();
        }
        catch
        {
            Reset();
            throw;
        }
    }

    public void Dispose() => Reset();

    private SqliteConnection? Connection()
    {
        if (_connection is not null)
        {
            return _connection;
        }

        if (!File.Exists(DatabasePath))
        {
            return null;
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            AnalyticsDatabase.Execute(connection, "PRAGMA busy_timeout = 5000;");
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        return _connection = connection;
    }

    private void Reset()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private static string Text(SqliteDataReader reader, int i) => reader.IsDBNull(i) ? "" : reader.GetValue(i).ToString() ?? "";

    private static long Integer(SqliteDataReader reader, int i) => reader.IsDBNull(i) ? 0 : reader.GetValue(i) is long n ? n : 0;
}
