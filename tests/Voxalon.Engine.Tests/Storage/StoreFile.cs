/*
 * Reads the key and value columns of a store's prefs table into a dictionary over its own
 * read-only connection, so tests can compare the disk with the store's answers.
 */
using Microsoft.Data.Sqlite;

namespace Voxalon.Engine.Tests.Storage;

/// <summary>What a store's file itself holds, read past the store's cache.</summary>
internal static class StoreFile
{
    public static Dictionary<string, object> Rows(string path)
    {
        var rows = new Dictionary<string, object>();
        // ReadOnly fails on a missing file instead of creating it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var r = command.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetValue(1);
        return rows;
    }
}
