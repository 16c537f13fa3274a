using System.Diagnostics;
using Outbreak.Engine.Diagnostics;
using SQLitePCL;

namespace Outbreak.Engine.Preferences;

// Writes: straight to the file when it takes them; when it refuses for now (another program holds the
// lock, the disk is full) the change is kept in the cache and in a queue, and the queue is written in
// one transaction at the next try, so nothing the player did is dropped while play goes on.
public sealed partial class SqlitePrefs
{
    /// <summary>A queued change: the newest value for a key, or its removal.</summary>
    private readonly record struct Pending(Entry? Value);

    private enum WriteResult
    {
        Saved,
        Refused, // for now: worth keeping and trying again
        Failed,
    }

    private readonly OrderedDictionary<string, Pending> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private long pendingSince;
    private long lastTry;
    private string? writeProblem;
    private int lastRefusal;
    private string lastRefusalMessage = "";
    private bool closing;

    /// <summary>How often a refused write is tried again.</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(0.25);

    /// <summary>How long writes may keep failing before the player is told.</summary>
    internal TimeSpan NoticeAfter { get; set; } = TimeSpan.FromSeconds(3);

    private bool HasPending => pending.Count > 0 || pendingDeleteAll;

    /// <summary>Waits until the worker is not checkpointing (tests copying the files between writes).</summary>
    internal void WaitForCheckpoint() => checkpointer?.WaitIdle();

    /// <summary>Commits between background checkpoints.</summary>
    internal int CheckpointEvery
    {
        get => checkpointer?.Commits ?? 0;
        set
        {
            if (checkpointer != null) checkpointer.Commits = value;
        }
    }

    /// <summary>Changes kept in memory that the file has not taken yet.</summary>
    public int PendingWrites
    {
        get
        {
            lock (gate) return QueuedCount;
        }
    }

    private void Save(string key, Entry entry)
    {
        CheckKey(key);
        lock (gate)
        {
            // Writing what is already stored would cost a commit for nothing (some callers repeat a write every frame).
            if (cache.TryGetValue(key, out var held) && held.Equals(entry)) return;
            if (!CanWrite("save", key)) return;
            if (!HasPending)
            {
                var outcome = Judge(statements!.Save(key, entry, known: cache.ContainsKey(key)), "save", key);
                if (outcome == WriteResult.Failed) return;
                cache[key] = entry;
                edits++;
                if (outcome == WriteResult.Saved)
                {
                    checkpointer?.Committed();
                    return;
                }
            }
            cache[key] = entry;
            edits++;
            Queue(key, new Pending(entry));
        }
    }

    public void SetTogether(IReadOnlyList<PrefChange> changes)
    {
        foreach (var c in changes) CheckKey(c.Key);
        lock (gate)
        {
            if (!CanWrite($"save {changes.Count} values together")) return;
            // Through the queue, which is written in one transaction: now, or all at a later try.
            foreach (var c in changes)
            {
                var entry = c.Kind switch
                {
                    PrefKind.Int => new Entry(Kind.Int, c.Int, 0f, null),
                    PrefKind.Float => new Entry(Kind.Float, 0, c.Float, null),
                    _ => new Entry(Kind.String, 0, 0f, c.Text ?? ""),
                };
                cache[c.Key] = entry;
                edits++;
                pending.Remove(c.Key);
                pending.Add(c.Key, new Pending(entry));
            }
            if (pendingSince == 0) pendingSince = Stopwatch.GetTimestamp();
            TryFlush();
        }
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (gate)
        {
            if (!CanWrite("delete", key)) return;
            if (!HasPending)
            {
                var outcome = Judge(statements!.Delete(key), "delete", key);
                if (outcome == WriteResult.Failed) return;
                cache.Remove(key);
                edits++;
                if (outcome == WriteResult.Saved)
                {
                    checkpointer?.Committed();
                    return;
                }
            }
            cache.Remove(key);
            edits++;
            Queue(key, new Pending(null));
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (!CanWrite("delete all keys")) return;
            if (!HasPending)
            {
                var outcome = Judge(statements!.DeleteAll(), "delete all keys");
                if (outcome == WriteResult.Failed) return;
                cache.Clear();
                edits++;
                if (outcome == WriteResult.Saved)
                {
                    checkpointer?.Committed();
                    return;
                }
            }
            cache.Clear();
            edits++;
            // Everything queued before would be deleted anyway.
            pending.Clear();
            pendingDeleteAll = true;
            Queue(null, default);
        }
    }

    /// <summary>Tries the queued writes again when a retry is due; the world calls this once a frame.</summary>
    public void RetryPending()
    {
        lock (gate)
        {
            if (!HasPending || connection == null) return;
            if (Stopwatch.GetElapsedTime(lastTry) < RetryInterval) return;
            TryFlush();
        }
    }

    private void Queue(string? key, Pending change)
    {
        if (pendingSince == 0)
        {
            pendingSince = Stopwatch.GetTimestamp();
            lastTry = pendingSince;
        }
        if (key != null)
        {
            // The newest change per key wins; its place in the queue does not change the result.
            pending.Remove(key);
            pending.Add(key, change);
        }
        if (Stopwatch.GetElapsedTime(lastTry) >= RetryInterval) TryFlush();
        else NoticeIfStuck();
    }

    /// <summary>Writes the whole queue in one transaction: either all of it reaches the file or none.</summary>
    private void TryFlush()
    {
        lastTry = Stopwatch.GetTimestamp();
        if (!CanWrite("save the waiting changes"))
        {
            writeProblem ??= "progress cannot be saved: the save file is gone";
            LogLost();
            ClearQueue();
            return;
        }
        var s = statements!;
        // The first refusal had its short wait; retries take the lock only if it is free at once, so a
        // file held for minutes costs no frame anything.
        if (!closing) s.SetBusyTimeout(0);
        var rc = s.Begin();
        if (rc == raw.SQLITE_OK)
        {
            if (pendingDeleteAll) rc = s.DeleteAll();
            foreach (var (key, change) in pending)
            {
                if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_OK) break;
                rc = change.Value is Entry e ? s.Save(key, e, known: false) : s.Delete(key);
            }
            if (rc is raw.SQLITE_DONE or raw.SQLITE_OK) rc = s.Commit();
        }
        if (!closing) s.SetBusyTimeout(PlayBusyMs);
        if (rc is raw.SQLITE_DONE or raw.SQLITE_OK)
        {
            checkpointer?.Committed();
            var waited = Stopwatch.GetElapsedTime(pendingSince);
            Log.Info($"prefs: saved {QueuedCount} waiting change(s) to {Location} after {waited.TotalSeconds:0.0} s");
            ClearQueue();
            writeProblem = null;
            return;
        }
        lastRefusal = rc;
        lastRefusalMessage = s.Message();
        s.Rollback();
        NoticeIfStuck();
    }

    private void ClearQueue()
    {
        pending.Clear();
        pendingDeleteAll = false;
        pendingSince = 0;
    }

    private void NoticeIfStuck()
    {
        if (writeProblem != null || Stopwatch.GetElapsedTime(pendingSince) < NoticeAfter) return;
        var reason = ReasonFor(lastRefusal, FilePath ?? "", lastRefusalMessage);
        writeProblem = "progress cannot be saved: " + reason;
        Log.Error($"prefs: {QueuedCount} change(s) still wait for {Location} ({reason}); they are kept and tried again");
    }

    private int QueuedCount => pending.Count + (pendingDeleteAll ? 1 : 0);

    /// <summary>Quitting: one last, longer try; whatever the file still refuses is named in the log.</summary>
    private void FlushAtClose()
    {
        closing = true;
        statements!.SetBusyTimeout(CloseBusyMs);
        TryFlush();
        if (HasPending) LogLost();
    }

    private void LogLost()
    {
        var what = pending.Keys.Take(20).Select(k => $"'{k}'").ToList();
        if (pending.Count > 20) what.Add("...");
        if (pendingDeleteAll) what.Insert(0, "delete all keys");
        Log.Error($"prefs: {QueuedCount} change(s) could not be saved to {Location} and are lost: {string.Join(", ", what)}");
    }

    /// <summary>The checks before any write; a failure is logged and the cache is left as it was.</summary>
    // What was to be done, written out only for a line about its failure: a save of a balance at every kill makes no text.
    private static string What(string what, string? key) => key is null ? what : $"{what} '{key}'";

    private bool CanWrite(string what, string? key = null)
    {
        if (connection == null)
        {
            Log.Error($"prefs: cannot {What(what, key)}: the store is closed");
            return false;
        }
        // In WAL mode SQLite keeps writing into a file that was deleted under it, and all of that
        // would vanish at exit.
        if (FilePath != null && !File.Exists(FilePath))
        {
            Log.Error($"prefs: cannot {What(what, key)}: {FilePath} was removed while the game was running");
            return false;
        }
        return true;
    }

    private WriteResult Judge(int rc, string what, string? key = null)
    {
        if (rc is raw.SQLITE_DONE or raw.SQLITE_OK) return WriteResult.Saved;
        var message = statements!.Message();
        if (IsRefusal(rc))
        {
            lastRefusal = rc;
            lastRefusalMessage = message;
            Log.Error($"prefs: cannot {What(what, key)} in {Location} now ({message}); keeping it and trying again");
            return WriteResult.Refused;
        }
        Log.Error($"prefs: cannot {What(what, key)} in {Location}: {message}");
        return WriteResult.Failed;
    }

    /// <summary>Refusals that can pass: a lock, a full disk, a disk or permission error.</summary>
    private static bool IsRefusal(int code) => (code & 0xFF) is
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_FULL or raw.SQLITE_IOERR or
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN or raw.SQLITE_PROTOCOL;

    /// <summary>
    /// The write statements, prepared once and run through SQLite's own interface: the data-provider
    /// layer adds several microseconds per call and retries a busy file for seconds on the main thread.
    /// </summary>
    private sealed class Statements : IDisposable
    {
        private const string UpsertSql =
            "INSERT INTO prefs(key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

        private readonly sqlite3 db;
        private readonly sqlite3_stmt upsert;
        private readonly sqlite3_stmt update;
        private readonly sqlite3_stmt delete;
        private readonly sqlite3_stmt deleteAll;
        private readonly sqlite3_stmt begin;
        private readonly sqlite3_stmt commit;
        private readonly sqlite3_stmt rollback;
        private string lastMessage = "";

        public Statements(sqlite3 db)
        {
            this.db = db;
            upsert = Prepare(UpsertSql);
            // An existing key changes one page; the upsert would try an insert first.
            update = Prepare("UPDATE prefs SET kind = ?2, value = ?3 WHERE key = ?1");
            delete = Prepare("DELETE FROM prefs WHERE key = ?1");
            deleteAll = Prepare("DELETE FROM prefs");
            begin = Prepare("BEGIN IMMEDIATE");
            commit = Prepare("COMMIT");
            rollback = Prepare("ROLLBACK");
        }

        private sqlite3_stmt Prepare(string sql)
        {
            var rc = raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt statement);
            if (rc != raw.SQLITE_OK)
                throw new Microsoft.Data.Sqlite.SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc, raw.sqlite3_extended_errcode(db));
            return statement;
        }

        /// <param name="known">The key is in the file already, so an update will find it.</param>
        public int Save(string key, Entry entry, bool known)
        {
            if (known)
            {
                Bind(update, key, entry);
                var rc = Step(update);
                if (rc != raw.SQLITE_DONE || raw.sqlite3_changes(db) == 1) return rc;
            }
            Bind(upsert, key, entry);
            return Step(upsert);
        }

        private static void Bind(sqlite3_stmt statement, string key, Entry entry)
        {
            raw.sqlite3_bind_text(statement, 1, key);
            raw.sqlite3_bind_text(statement, 2, entry.KindName);
            switch (entry.Kind)
            {
                case Kind.Int:
                    raw.sqlite3_bind_int64(statement, 3, entry.Int);
                    break;
                // SQLite turns a NaN into NULL, so it is kept as its text form; loading parses it back.
                case Kind.Float when float.IsNaN(entry.Float):
                    raw.sqlite3_bind_text(statement, 3, "NaN");
                    break;
                case Kind.Float:
                    raw.sqlite3_bind_double(statement, 3, entry.Float);
                    break;
                default:
                    raw.sqlite3_bind_text(statement, 3, entry.Text!);
                    break;
            }
        }

        public int Delete(string key)
        {
            raw.sqlite3_bind_text(delete, 1, key);
            return Step(delete);
        }

        public int DeleteAll() => Step(deleteAll);

        public int Begin() => Step(begin) is var rc && rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;

        public int Commit() => Step(commit);

        public void Rollback()
        {
            // Fails harmlessly when SQLite has already rolled the transaction back itself.
            if (raw.sqlite3_get_autocommit(db) == 0) Step(rollback);
        }

        public void SetBusyTimeout(int ms) => raw.sqlite3_busy_timeout(db, ms);

        public string Message() => lastMessage;

        private int Step(sqlite3_stmt statement)
        {
            var rc = raw.sqlite3_step(statement);
            if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW)
            {
                rc = raw.sqlite3_extended_errcode(db);
                lastMessage = raw.sqlite3_errmsg(db).utf8_to_string();
            }
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
            return rc;
        }

        public void Dispose()
        {
            foreach (var s in new[] { upsert, update, delete, deleteAll, begin, commit, rollback }) s.Dispose();
        }
    }
}
