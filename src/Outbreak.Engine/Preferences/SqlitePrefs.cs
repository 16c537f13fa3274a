using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Outbreak.Engine.Preferences;

/// <summary>
/// Preferences in DATA_DIR/prefs.db: one committed statement per set, with a cache loaded at open
/// so gets never touch the disk. Opening never fails: a damaged file is moved aside and replaced,
/// and when no file can be used at all the store lives in memory for the session.
/// </summary>
public sealed class SqlitePrefs : IPrefsStore, IDisposable
{
    public const string FileName = "prefs.db";

    internal const string CreateTableSql =
        "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','float','string')), value NOT NULL)";

    private const int BusySeconds = 3;

    private const string UpsertSql =
        "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> cache;
    private SqliteConnection? connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertKind;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter deleteKey;
    private readonly SqliteCommand deleteAll;

    private SqlitePrefs(SqliteConnection connection, string? filePath, Dictionary<string, Entry> cache)
    {
        this.connection = connection;
        this.cache = cache;
        FilePath = filePath;

        upsert = connection.CreateCommand();
        upsert.CommandText = UpsertSql;
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Text);
        // No declared type: the value is bound as INTEGER, REAL or TEXT by what is assigned.
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsertKey.Value = "";
        upsertKind.Value = "";
        upsertValue.Value = 0L;
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteKey.Value = "";
        delete.Prepare();

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";
        deleteAll.Prepare();
    }

    /// <summary>The database file, or null when the store is in memory.</summary>
    public string? FilePath { get; }

    public bool IsPersistent => FilePath != null;

    private string Location => FilePath ?? "memory";

    /// <summary>Opens (or creates) DATA_DIR/prefs.db. Never throws for a bad file or folder.</summary>
    public static SqlitePrefs Open(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);

        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FallBackToMemory($"cannot use data folder {dataDir}: {e.Message}");
        }

        // Closing a connection lets SQLite delete the -wal/-shm, so keep copies from before the
        // first touch: if the file turns out to be damaged they go aside with it.
        var sidecars = SnapshotSidecars(path);
        try
        {
            var prefs = OpenConnection(path, path);
            DeleteSnapshots(sidecars);
            return prefs;
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            if (!LooksDamaged(e))
            {
                DeleteSnapshots(sidecars);
                return FallBackToMemory($"cannot open {path}: {e.Message}");
            }

            string moved;
            try
            {
                moved = MoveAside(path, sidecars);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                DeleteSnapshots(sidecars);
                return FallBackToMemory($"{path} is unusable ({e.Message}) and could not be moved aside: {moveError.Message}");
            }

            Log.Error($"prefs: {path} is unusable ({e.Message}); moved it to {moved} and started with fresh preferences");
        }

        try
        {
            return OpenConnection(path, path);
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            return FallBackToMemory($"cannot create a fresh {path}: {e.Message}");
        }
    }

    /// <summary>A private in-memory database, through the same code as a file.</summary>
    public static SqlitePrefs OpenInMemory() => OpenConnection(":memory:", null);

    private static SqlitePrefs FallBackToMemory(string reason)
    {
        Log.Error($"prefs: {reason}; preferences will not be saved this session");
        return OpenInMemory();
    }

    private static bool IsOpenFailure(Exception e) =>
        e is SqliteException or DamagedStoreException or IOException or UnauthorizedAccessException;

    /// <summary>
    /// Contention and resource errors say nothing about the file itself; moving a healthy database
    /// away because another instance holds it would split the player's settings in two.
    /// </summary>
    private static bool LooksDamaged(Exception e)
    {
        if (e is DamagedStoreException) return true;
        if (e is not SqliteException sqlite) return false;
        return (sqlite.SqliteErrorCode & 0xFF) switch
        {
            3 or 5 or 6 or 7 or 8 or 13 or 23 => false, // PERM, BUSY, LOCKED, NOMEM, READONLY, FULL, AUTH
            _ => true,
        };
    }

    private static readonly string[] SidecarSuffixes = ["-wal", "-shm"];

    private const string SnapshotSuffix = ".before-open";

    /// <summary>Copies of the -wal/-shm as found; a clean shutdown leaves none, so this is rare.</summary>
    private static List<string> SnapshotSidecars(string path)
    {
        var copies = new List<string>();
        foreach (var suffix in SidecarSuffixes)
        {
            var sidecar = path + suffix;
            try
            {
                if (!File.Exists(sidecar)) continue;
                File.Copy(sidecar, sidecar + SnapshotSuffix, overwrite: true);
                copies.Add(sidecar + SnapshotSuffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a safety copy; opening goes ahead without it.
            }
        }
        return copies;
    }

    private static void DeleteSnapshots(List<string> copies)
    {
        foreach (var copy in copies)
        {
            try
            {
                File.Delete(copy);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"prefs: cannot remove {copy}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Renames the file to prefs.db.damaged-STAMP, with its -wal/-shm (or their copies from before
    /// opening) beside it under the same name; returns the new main path.
    /// </summary>
    internal static string MoveAside(string path, IReadOnlyList<string> snapshots)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; Taken(target); n++) target = $"{path}.damaged-{stamp}-{n}";

        if (Directory.Exists(path)) Directory.Move(path, target);
        else if (File.Exists(path)) File.Move(path, target);

        // A WAL left next to a fresh database would be replayed into it, so these must go too.
        foreach (var suffix in SidecarSuffixes)
        {
            var live = path + suffix;
            var snapshot = live + SnapshotSuffix;
            var hasSnapshot = snapshots.Contains(snapshot) && File.Exists(snapshot);
            if (File.Exists(live))
            {
                File.Move(live, target + suffix);
                if (hasSnapshot) File.Delete(snapshot);
            }
            else if (hasSnapshot)
            {
                File.Move(snapshot, target + suffix);
            }
        }
        return target;

        static bool Taken(string p) =>
            Path.Exists(p) || Path.Exists(p + "-wal") || Path.Exists(p + "-shm");
    }

    private static SqlitePrefs OpenConnection(string dataSource, string? filePath)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; a pooled one would keep the file open after Dispose and
            // block moving a damaged file aside.
            Pooling = false,
            DefaultTimeout = BusySeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusySeconds * 1000}");
            var journal = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (filePath != null && !string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Info($"prefs: {filePath} runs in journal mode {journal} (WAL not available here)");
            Execute(connection, "PRAGMA synchronous = FULL");

            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new DamagedStoreException($"integrity check failed: {OneLine(check)}");

            EnsureTable(connection);
            var cache = Load(connection);
            if (filePath != null) Log.Info($"prefs: opened {filePath} ({cache.Count} keys)");
            return new SqlitePrefs(connection, filePath, cache);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void EnsureTable(SqliteConnection connection)
    {
        using var find = connection.CreateCommand();
        find.CommandText = "SELECT type, sql FROM sqlite_schema WHERE name = 'prefs' COLLATE NOCASE";
        string? type = null, sql = null;
        using (var reader = find.ExecuteReader())
        {
            if (reader.Read())
            {
                type = reader.IsDBNull(0) ? "" : reader.GetString(0);
                sql = reader.IsDBNull(1) ? "" : reader.GetString(1);
            }
        }

        if (type == null)
        {
            Execute(connection, CreateTableSql);
            return;
        }
        if (type != "table") throw new DamagedStoreException($"'prefs' is a {type}, not a table");

        var columns = new List<(string Name, string Type, bool NotNull, bool Key)>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(prefs)";
            using var reader = info.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt64(3) != 0, reader.GetInt64(5) != 0));
        }

        var shapeOk =
            columns.Count == 3 &&
            Is(columns[0], "key", "TEXT", notNull: null, key: true) &&
            Is(columns[1], "kind", "TEXT", notNull: true, key: false) &&
            Is(columns[2], "value", "", notNull: true, key: false) &&
            Squeeze(sql!).Contains("check(kindin('int','float','string'))", StringComparison.Ordinal);
        if (!shapeOk) throw new DamagedStoreException($"table prefs has the wrong shape: {sql}");

        static bool Is((string Name, string Type, bool NotNull, bool Key) c, string name, string type, bool? notNull, bool key) =>
            string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase) &&
            string.Equals(c.Type, type, StringComparison.OrdinalIgnoreCase) &&
            (notNull == null || c.NotNull == notNull) &&
            c.Key == key;

        static string Squeeze(string text) =>
            new(text.Where(ch => !char.IsWhiteSpace(ch) && ch is not ('"' or '`' or '[' or ']')).Select(char.ToLowerInvariant).ToArray());
    }

    private static Dictionary<string, Entry> Load(SqliteConnection connection)
    {
        var cache = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string;
            var kind = reader.GetValue(1) as string;
            var value = reader.GetValue(2);
            if (string.IsNullOrEmpty(key))
            {
                Log.Error($"prefs: skipped a stored row with no usable key ({Describe(reader.GetValue(0))})");
                continue;
            }
            if (TryConvert(kind, value, out var entry)) cache[key] = entry;
            else Log.Error($"prefs: skipped stored key '{key}': {kind} value {Describe(value)} cannot be read");
        }
        return cache;
    }

    /// <summary>Reads a stored row, tolerating values typed in by hand (e.g. '3' for an int).</summary>
    private static bool TryConvert(string? kind, object value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case "int":
                switch (value)
                {
                    case long l when l is >= int.MinValue and <= int.MaxValue:
                        entry = new Entry(Kind.Int, (int)l, 0f, null);
                        return true;
                    case double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue:
                        entry = new Entry(Kind.Int, (int)d, 0f, null);
                        return true;
                    case string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                        entry = new Entry(Kind.Int, i, 0f, null);
                        return true;
                }
                return false;

            case "float":
                double number;
                switch (value)
                {
                    case double d:
                        number = d;
                        break;
                    case long l:
                        number = l;
                        break;
                    case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                        entry = new Entry(Kind.Float, 0, f, null);
                        return true;
                    default:
                        return false;
                }
                var single = (float)number;
                if (float.IsInfinity(single) && !double.IsInfinity(number)) return false;
                entry = new Entry(Kind.Float, 0, single, null);
                return true;

            case "string":
                var text = value switch
                {
                    string s => s,
                    long l => l.ToString(CultureInfo.InvariantCulture),
                    double d => d.ToString("R", CultureInfo.InvariantCulture),
                    _ => null,
                };
                if (text == null) return false;
                entry = new Entry(Kind.String, 0, 0f, text);
                return true;

            default:
                return false;
        }
    }

    private static string OneLine(string? text)
    {
        if (text == null) return "no result";
        var line = string.Join("; ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.Length > 300 ? line[..300] + "..." : line;
    }

    private static string Describe(object value) => value switch
    {
        DBNull => "NULL",
        byte[] bytes => $"blob of {bytes.Length} bytes",
        string s => s.Length > 40 ? $"'{s[..40]}...'" : $"'{s}'",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?",
    };

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public bool HasKey(string key)
    {
        CheckKey(key);
        lock (gate) return cache.ContainsKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        CheckKey(key);
        lock (gate) return cache.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        CheckKey(key);
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var e)) return fallback;
            return e.Kind switch
            {
                Kind.Float => e.Float,
                Kind.Int => e.Int,
                _ => fallback,
            };
        }
    }

    public string GetString(string key, string fallback = "")
    {
        CheckKey(key);
        lock (gate) return cache.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : fallback;
    }

    public bool TryGetText(string key, out string text)
    {
        CheckKey(key);
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var e))
            {
                text = "";
                return false;
            }
            text = e.Kind switch
            {
                Kind.Int => e.Int.ToString(CultureInfo.InvariantCulture),
                Kind.Float => e.Float.ToString("R", CultureInfo.InvariantCulture),
                _ => e.Text!,
            };
            return true;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = cache.Keys.ToArray();
                Array.Sort(keys, StringComparer.Ordinal);
                return keys;
            }
        }
    }

    public void SetInt(string key, int value) => Save(key, new Entry(Kind.Int, value, 0f, null), "int", value);

    // SQLite turns a NaN into NULL, so it is kept as its text form; loading parses it back.
    public void SetFloat(string key, float value) =>
        Save(key, new Entry(Kind.Float, 0, value, null), "float", float.IsNaN(value) ? "NaN" : (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Save(key, new Entry(Kind.String, 0, 0f, value), "string", value);
    }

    private void Save(string key, Entry entry, string kind, object stored)
    {
        CheckKey(key);
        lock (gate)
        {
            // Writing what is already stored would cost a synced commit for nothing (some callers repeat a write every frame).
            if (cache.TryGetValue(key, out var held) && held.Equals(entry)) return;
            upsertKey.Value = key;
            upsertKind.Value = kind;
            upsertValue.Value = stored;
            if (Run(upsert, "save", key)) cache[key] = entry;
        }
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (gate)
        {
            deleteKey.Value = key;
            if (Run(delete, "delete", key)) cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (Run(deleteAll, "delete", null)) cache.Clear();
        }
    }

    /// <summary>Runs one write; a failure is logged and reported as false, never thrown at the game.</summary>
    private bool Run(SqliteCommand command, string verb, string? key)
    {
        var what = key == null ? $"{verb} all keys" : $"{verb} '{key}'";
        if (connection == null)
        {
            Log.Error($"prefs: cannot {what}: the store is closed");
            return false;
        }
        // In WAL mode SQLite keeps writing into a file that was deleted under it, and all of that
        // would vanish at exit.
        if (FilePath != null && !File.Exists(FilePath))
        {
            Log.Error($"prefs: cannot {what}: {FilePath} was removed while the game was running");
            return false;
        }
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Log.Error($"prefs: cannot {what} in {Location}: {e.Message}");
            return false;
        }
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A preference key must not be null or empty.", nameof(key));
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (connection == null) return;
            upsert.Dispose();
            delete.Dispose();
            deleteAll.Dispose();
            connection.Dispose();
            connection = null;
        }
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
