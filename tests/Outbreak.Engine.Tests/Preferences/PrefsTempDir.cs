/*
 * Gives a preferences test its own uniquely named folder, and lets it inspect or spoil the
 * database there without going through SqlitePrefs. Dispose deletes the folder with everything in
 * it, so declare this before any store or connection that uses it; using declarations are then
 * released in the right order.
 */
using Microsoft.Data.Sqlite;
using Outbreak.Engine.Preferences;

namespace Outbreak.Engine.Tests.Preferences;

/// <summary>A fresh data folder per test, removed afterwards.</summary>
internal sealed class PrefsTempDir : IDisposable
{
    public PrefsTempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "outbreak-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string DbPath => System.IO.Path.Combine(Path, SqlitePrefs.FileName);

    /// <summary>
    /// Without a suffix the -wal and -shm companions are left out, so one database moved aside
    /// counts as one entry.
    /// </summary>
    public string[] Damaged(string suffix = "") =>
        Directory.GetFileSystemEntries(Path, "prefs.db.damaged-*")
            .Where(p => suffix.Length == 0 ? !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal) : p.EndsWith(suffix, StringComparison.Ordinal))
            .ToArray();

    /// <summary>A direct connection, the way the sqlite3 tool would see the file.</summary>
    public SqliteConnection Raw()
    {
        // Without pooling, disposing the connection really closes the file, which also drops any
        // lock it held.
        var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        return connection;
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Best effort: a leftover temp folder is harmless.
        }
    }
}
