using Microsoft.Data.Sqlite;

namespace Orvo.Platform.Analytics;

/// <summary>
/// The custom-event database: one SQLite file in WAL mode holding the table
/// <c>events(id, run_id, seq, name, params_json, recorded_utc, frame, sent)</c>. Every statement is parameterised.
/// </summary>
public static class AnalyticsDatabase
{
    /// <summary>SQLite's "file is not a database" and "database disk image is malformed" codes.</summary>
    internal const int NotADatabase = 26;
    internal const int Corrupt = 11;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            run_id TEXT NOT NULL,
            seq INTEGER NOT NULL,
            name TEXT NOT NULL,
            params_json TEXT NOT NULL,
            recorded_utc TEXT NOT NULL,
            frame INTEGER NOT NULL,
            sent INTEGER NOT NULL DEFAULT 0,
            UNIQUE (run_id, seq)
        );
        CREATE INDEX IF NOT EXISTS events_unsent ON events (sent, id);
        """;

    /// <summary>The default file in the user's data folder.</summary>
    public static string DefaultPath(string appName) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), appName, "analytics.db");

    /// <summary>Reads every stored event in id order (tests, reports and tools; not for the frame thread).</summary>
    /// <remarks>A file the game created but had not yet given its table (it was stopped at once) holds no events.</remarks>
    public static IReadOnlyList<RecordedEvent> ReadEvents(string path)
    {
        using var connection = OpenReadOnly(path);
        using (var table = connection.CreateCommand())
        {
            table.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events'";
            if (Convert.ToInt64(table.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            {
                return [];
            }
        }

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, run_id, seq, name, params_json, recorded_utc, frame, sent FROM events ORDER BY id";
        using var reader = command.ExecuteReader();
        var events = new List<RecordedEvent>();
        while (reader.Read())
        {
            events.Add(new RecordedEvent(
                reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetInt64(6), reader.GetInt64(7) != 0));
        }

        return events;
    }

    /// <summary>Opens (creating if needed) the database for writing, in WAL mode with full sync on commit.</summary>
    internal static SqliteConnection OpenForWriting(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,

            // The library retries a busy statement for this long on top of SQLite's own wait.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();

            // Only the writer thread waits here, and briefly: a locked file is retried later rather than waited out.
            Execute(connection, "PRAGMA busy_timeout = 1000;");
            using (var journal = connection.CreateCommand())
            {
                journal.CommandText = "PRAGMA journal_mode = WAL;";
                var mode = journal.ExecuteScalar() as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                {
                    throw new InvalidOperationException($"{path}: the analytics database could not switch to WAL mode (got '{mode}')");
                }
            }

            // A commit is what the writer reports as written, so it must survive a crash, not only a clean close.
            Execute(connection, "PRAGMA synchronous = FULL;");
            Execute(connection, Schema);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens an existing store for reading only; a missing file throws <see cref="FileNotFoundException"/>.</summary>
    public static SqliteConnection OpenReadOnly(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{path}: no analytics database at this path", path);
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString());
        connection.Open();
        Execute(connection, "PRAGMA busy_timeout = 1000;");
        return connection;
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
