using Microsoft.Data.Sqlite;

namespace Orvo.Tests.Analytics;

/// <summary>Another holder of an analytics database, as a second process would be, for tests of a locked store.</summary>
public static class LockedDatabase
{
    /// <summary>A connection that holds the whole file: nobody else reads or writes it until it is disposed.</summary>
    public static SqliteConnection HoldExclusively(string path)
    {
        var holder = new SqliteConnection($"Data Source={path};Pooling=False");
        holder.Open();
        using var command = holder.CreateCommand();
        command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; CREATE TABLE IF NOT EXISTS other (x); BEGIN EXCLUSIVE; INSERT INTO other VALUES (1);";
        command.ExecuteNonQuery();
        return holder;
    }
}
