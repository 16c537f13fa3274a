using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Outbreak.Engine.Diagnostics;
using SQLitePCL;

namespace Outbreak.Engine.Preferences;

/// <summary>
/// Preferences in DATA_DIR/prefs.db: one committed statement per set, with a cache loaded at open so
/// gets never touch the disk. Opening never fails. Only a file proven damaged (not a database, a failed
/// integrity check, the wrong table) is moved aside and replaced; when the file is healthy but cannot be
/// written (full disk, disk error, locked, read-only) it stays where it is and the store runs in memory
/// for the session, starting from what the file holds. Writes the file refuses during play (locked,
/// full) are kept and retried in order. <see cref="SaveProblem"/> says when changes are not being saved.
/// </summary>
public sealed partial class SqlitePrefs : IPrefsStore, IDisposable
{
    public const string FileName = "prefs.db";

    internal const string CreateTableSql =
        "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','float','string')), value NOT NULL)";

    // At start another copy of the game may be finishing its last write; during play a wait freezes the
    // frame, so a busy file gets only a short one and the write waits in the queue instead.
    private const int OpenBusyMs = 500;
    private const int PlayBusyMs = 20;
    private const int CloseBusyMs = 2000;

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text)
    {
        public string KindName => Kind switch
        {
            Kind.Int => "int",
            Kind.Float => "float",
            _ => "string",
        };
    }

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> cache;

    // Every change to the cache counts here, so the content's hash is worked out only when it may differ.
    private long edits;
    private long hashedAt = -1;
    private uint hash;
    private SqliteConnection? connection;
    private readonly Statements? statements;
    private readonly Checkpointer? checkpointer;
    private readonly string? openProblem;

    private SqlitePrefs(SqliteConnection connection, string? filePath, Dictionary<string, Entry> cache, string? openProblem = null)
    {
        this.connection = connection;
        this.cache = cache;
        this.openProblem = openProblem;
        FilePath = filePath;
        statements = new Statements(connection.Handle!);
        if (filePath != null) checkpointer = new Checkpointer(filePath);
    }

    /// <summary>The database file, or null when the store is in memory.</summary>
    public string? FilePath { get; }

    public bool IsPersistent => FilePath != null;

    /// <summary>
    /// Why changes are not being saved, as the player is told ("progress cannot be saved: ..."), or null
    /// while they are. Set when the file could not be used at start, or while refused writes keep failing.
    /// </summary>
    public string? SaveProblem
    {
        get
        {
            lock (gate) return openProblem ?? writeProblem;
        }
    }

    /// <summary>Something about this start the player should hear once (a damaged save replaced by a fresh one), or null.</summary>
    public string? StartNotice { get; private set; }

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
            return InMemoryFor($"cannot use data folder {dataDir}: {e.Message}", "the data folder cannot be used", null);
        }

        // Closing a connection lets SQLite delete the -wal/-shm, so keep copies from before the
        // first touch: if the file turns out to be damaged they go aside with it.
        var sidecars = SnapshotSidecars(path);
        try
        {
            if (Directory.Exists(path)) throw new DamagedStoreException("a folder is in its place");
            var prefs = OpenConnection(path, path);
            DeleteSnapshots(sidecars);
            return prefs;
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            if (!IsDamage(e))
            {
                DeleteSnapshots(sidecars);
                return InMemoryFor($"cannot open {path}: {e.Message}", ReasonFor(e, path), path);
            }

            string moved;
            try
            {
                moved = MoveAside(path, sidecars);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                DeleteSnapshots(sidecars);
                return InMemoryFor($"{path} is unusable ({e.Message}) and could not be moved aside: {moveError.Message}",
                    "the save file is damaged and cannot be replaced", null);
            }

            Log.Error($"prefs: {path} is unusable ({e.Message}); moved it to {moved} and started with fresh preferences");
            try
            {
                var fresh = OpenConnection(path, path);
                fresh.StartNotice = $"your saved progress could not be read, so the game started fresh; the old file is kept as {Path.GetFileName(moved)}";
                return fresh;
            }
            catch (Exception freshError) when (IsOpenFailure(freshError))
            {
                return InMemoryFor($"cannot create a fresh {path}: {freshError.Message}", ReasonFor(freshError, path), null);
            }
        }
    }

    /// <summary>A private in-memory database, through the same code as a file.</summary>
    public static SqlitePrefs OpenInMemory() => OpenConnection(":memory:", null);

    /// <summary>
    /// The session runs in memory, starting from what the healthy file holds when it can be read, so
    /// the player keeps their progress on screen; the file itself is left as it is.
    /// </summary>
    private static SqlitePrefs InMemoryFor(string detail, string reason, string? keptFile)
    {
        var problem = "progress cannot be saved: " + reason;
        Log.Error($"prefs: {detail}; preferences will not be saved this session");
        var seed = keptFile == null ? null : ReadWithoutWriting(keptFile);
        return OpenConnection(":memory:", null, seed, problem);
    }

    private static bool IsOpenFailure(Exception e) =>
        e is SqliteException or DamagedStoreException or IOException or UnauthorizedAccessException;

    /// <summary>
    /// Only proof of damage moves a file aside. A full disk, a disk error, a lock, a read-only file or a
    /// missing permission says nothing about the file itself; moving a healthy database away would cost
    /// the player everything at the next start.
    /// </summary>
    private static bool IsDamage(Exception e) =>
        e is DamagedStoreException ||
        (e is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB);

    private static string ReasonFor(Exception e, string path) => e is SqliteException sqlite
        ? ReasonFor(sqlite.SqliteErrorCode, path, sqlite.Message)
        : e is UnauthorizedAccessException ? "the save file cannot be written" : e.Message;

    /// <summary>What the player is told for a failed open or write, from the SQLite result code.</summary>
    private static string ReasonFor(int code, string path, string message) => (code & 0xFF) switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program is using the save file",
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_AUTH or raw.SQLITE_CANTOPEN => "the save file cannot be written",
        // A full disk often shows up as an I/O error (creating the shared-memory file, say).
        raw.SQLITE_IOERR => DiskIsFull(path) ? "the disk is full" : "the disk reports an error",
        _ => message,
    };

    private static bool DiskIsFull(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            return folder != null && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// The file's rows without creating or changing anything beside it (a full disk cannot take a -shm).
    /// Sees what was checkpointed into the main file; a -wal left by a crash is kept for a later start.
    /// </summary>
    private static Dictionary<string, Entry>? ReadWithoutWriting(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = FileUri(path) + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            CheckIntegrity(connection);
            if (!HasPrefsTable(connection)) return [];
            var rows = Load(connection);
            var wal = path + "-wal";
            if (File.Exists(wal) && new FileInfo(wal).Length > 0)
                Log.Info($"prefs: {wal} holds changes from an earlier run that cannot be read now; it is kept for the next start");
            Log.Info($"prefs: read {rows.Count} keys from {path} for this session");
            return rows;
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            Log.Error($"prefs: cannot read {path} either ({e.Message}); this session starts from nothing");
            return null;
        }
    }

    /// <summary>
    /// A file: URI naming exactly <paramref name="path"/>: SQLite decodes every %XX and stops at ? and #, so
    /// all but the plainest characters of the path are escaped, byte by byte of their UTF-8.
    /// </summary>
    internal static string FileUri(string path)
    {
        var full = Path.GetFullPath(path);
        // file:///C:/folder on Windows, file:///folder elsewhere.
        if (Path.DirectorySeparatorChar == '\\') full = "/" + full.Replace('\\', '/');
        var uri = new StringBuilder("file://", full.Length + 16);
        foreach (var b in Encoding.UTF8.GetBytes(full))
        {
            if (b < 0x80 && (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'/' or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~' or (byte)':'))
                uri.Append((char)b);
            else uri.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return uri.ToString();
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

    private static SqlitePrefs OpenConnection(string dataSource, string? filePath, Dictionary<string, Entry>? seed = null, string? problem = null)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; a pooled one would keep the file open after Dispose and
            // block moving a damaged file aside.
            Pooling = false,
            // Seconds this library itself retries a busy statement (writes go around it, see Statements).
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {OpenBusyMs}");
            var journal = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (filePath != null && !string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Info($"prefs: {filePath} runs in journal mode {journal} (WAL not available here)");
            // In WAL mode NORMAL syncs only at checkpoints: a commit is in the system's hands when the set
            // returns, so a killed process loses nothing; a power cut may lose the last commits, never the file.
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // Statement journals in memory: a temporary file per upsert costs more than the write itself.
            Execute(connection, "PRAGMA temp_store = MEMORY");
            if (filePath != null) Execute(connection, $"PRAGMA wal_autocheckpoint = {Checkpointer.FallbackPages}");

            CheckIntegrity(connection);
            EnsureTable(connection);
            var cache = seed ?? Load(connection);
            Execute(connection, $"PRAGMA busy_timeout = {PlayBusyMs}");
            if (filePath != null) Log.Info($"prefs: opened {filePath} ({cache.Count} keys)");
            return new SqlitePrefs(connection, filePath, cache, problem);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Damage is anything the quick check finds beyond single bad rows: a row breaking the kind CHECK or
    /// holding a NULL is skipped when loading, like any other unreadable row, and costs only itself.
    /// </summary>
    private static void CheckIntegrity(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA ignore_check_constraints = ON");
        var findings = new List<string>();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            using var reader = check.ExecuteReader();
            while (reader.Read()) findings.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }
        Execute(connection, "PRAGMA ignore_check_constraints = OFF");
        findings.RemoveAll(f => f == "ok" || f.StartsWith("NULL value in prefs.", StringComparison.Ordinal));
        if (findings.Count > 0) throw new DamagedStoreException($"integrity check failed: {OneLine(string.Join('\n', findings))}");
    }

    private static bool HasPrefsTable(SqliteConnection connection) =>
        Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs' COLLATE NOCASE") is long n && n > 0;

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
            else Log.Error($"prefs: skipped stored key '{key}': {(kind == null ? "no kind" : Describe(kind))} value {Describe(value)} cannot be read");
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
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var e)) return fallback;
            return e.Kind switch
            {
                Kind.Int => e.Int,
                // A whole number stored as the other numeric kind (cash typed in as 4242.0) is still that number.
                Kind.Float when e.Float == MathF.Floor(e.Float) && e.Float is >= int.MinValue and < 2147483648f => (int)e.Float,
                _ => fallback,
            };
        }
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

    public bool TryGetValue(string key, out PrefChange value)
    {
        CheckKey(key);
        lock (gate)
        {
            var found = cache.TryGetValue(key, out var e);
            value = found ? Change(key, e) : default;
            return found;
        }
    }

    public uint ContentHash()
    {
        lock (gate)
        {
            // Asked every frame of a recorded session; worked out again only after a change.
            if (hashedAt == edits) return hash;
            var h = 0u;
            foreach (var (key, e) in cache) h += PrefChange.Hash(Change(key, e));
            (hash, hashedAt) = (h, edits);
            return h;
        }
    }

    private static PrefChange Change(string key, Entry e) => e.Kind switch
    {
        Kind.Int => PrefChange.OfInt(key, e.Int),
        Kind.Float => PrefChange.OfFloat(key, e.Float),
        _ => PrefChange.OfString(key, e.Text!),
    };

    public void SetInt(string key, int value) => Save(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Save(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Save(key, new Entry(Kind.String, 0, 0f, value));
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
            if (HasPending) FlushAtClose();
            checkpointer?.Dispose();
            statements!.Dispose();
            connection.Dispose();
            connection = null;
        }
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
