/*
 * Checks the normal contract of SqlitePrefs and how it recovers from bad files. Most tests write
 * through one store, dispose it and open the same folder again, because a read from the first
 * store could be answered from its cache and prove nothing about the disk. Raw connections from
 * PrefsTempDir stand for other programs: they read the schema, edit rows, damage the database or
 * hold locks between two opens. Log.Capture is started after that preparation, so the lines it
 * collects belong to the open or write being tested.
 */
using Microsoft.Data.Sqlite;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Preferences;

namespace Outbreak.Engine.Tests.Preferences;

public class SqlitePrefsTests
{
    /// <summary>
    /// Text is what TryGetText must return for the value. The entries cover the ends of the int
    /// range, floats that need an exponent or are not finite, an empty string that must still count
    /// as present, and a key that would break any SQL built by joining strings.
    /// </summary>
    private static readonly (string Key, object Value, string Text)[] Cases =
    [
        ("zero", 0, "0"),
        ("int-min", int.MinValue, "-2147483648"),
        ("int-max", int.MaxValue, "2147483647"),
        ("tenth", 0.1f, "0.1"),
        ("tiny", -3.5e-8f, "-3.5E-08"),
        ("not-a-number", float.NaN, "NaN"),
        ("infinite", float.PositiveInfinity, "Infinity"),
        ("empty", "", ""),
        ("unicode", "héllo ☣\n\t\"quoted\"", "héllo ☣\n\t\"quoted\""),
        ("x'); DROP TABLE prefs; --", "it's fine", "it's fine"),
    ];

    private static void Store(IPrefsStore prefs)
    {
        foreach (var (key, value, _) in Cases)
        {
            // The boxed value's runtime type picks the setter, so a new entry of another type
            // would fail on the cast to string.
            switch (value)
            {
                case int i: prefs.SetInt(key, i); break;
                case float f: prefs.SetFloat(key, f); break;
                default: prefs.SetString(key, (string)value); break;
            }
        }
    }

    /// <summary>
    /// Reads back what Store wrote. The fallbacks 99 and "fallback" match no stored value, so a
    /// read that misses its key cannot pass by luck.
    /// </summary>
    private static void Verify(IPrefsStore prefs)
    {
        foreach (var (key, value, text) in Cases)
        {
            Assert.True(prefs.HasKey(key), key);
            Assert.True(prefs.TryGetText(key, out var actualText), key);
            Assert.Equal(text, actualText);
            switch (value)
            {
                case int i: Assert.Equal(i, prefs.GetInt(key, 99)); break;
                case float f: Assert.Equal(f, prefs.GetFloat(key, 99f)); break;
                default: Assert.Equal((string)value, prefs.GetString(key, "fallback")); break;
            }
        }
        // Keys has to come back in ordinal order and hold nothing beyond the cases, so the store
        // must have been empty before Store ran.
        Assert.Equal(Cases.Select(c => c.Key).Order(StringComparer.Ordinal), prefs.Keys);
    }

    [Fact]
    public void Every_kind_round_trips_in_memory_and_across_reopening_a_file()
    {
        using (var memory = SqlitePrefs.OpenInMemory())
        {
            Store(memory);
            Verify(memory);
            // A store opened in memory reports itself as not persistent even though nothing has
            // gone wrong.
            Assert.False(memory.IsPersistent);
        }

        using var dir = new PrefsTempDir();
        using (var prefs = SqlitePrefs.Open(dir.Path))
        {
            Assert.Equal(dir.DbPath, prefs.FilePath);
            Store(prefs);
            Verify(prefs);
        }
        // A new store has no cache from the writes above, so these values must come from the file.
        using (var reopened = SqlitePrefs.Open(dir.Path)) Verify(reopened);
    }

    [Fact]
    public void Wrong_kind_or_missing_key_gives_the_fallback_and_deletes_persist()
    {
        using var dir = new PrefsTempDir();
        using (var prefs = SqlitePrefs.Open(dir.Path))
        {
            // One key of each kind is read through all three getters below. An int widens to
            // float, so 7 reads as 7f, but 2.5 does not read as an int and the string "12" is not
            // parsed as a number. Key names are case-sensitive, so "I" is missing.
            prefs.SetInt("i", 7);
            prefs.SetFloat("f", 2.5f);
            prefs.SetString("s", "12");

            (object Actual, object Expected)[] reads =
            [
                (prefs.GetInt("i", -1), 7),
                (prefs.GetFloat("i", -1f), 7f),
                (prefs.GetString("i", "fb"), "fb"),
                (prefs.GetInt("f", -1), -1),
                (prefs.GetFloat("f", -1f), 2.5f),
                (prefs.GetString("f", "fb"), "fb"),
                (prefs.GetInt("s", -1), -1),
                (prefs.GetFloat("s", -1f), -1f),
                (prefs.GetString("s", "fb"), "12"),
                (prefs.GetInt("missing", -1), -1),
                (prefs.GetFloat("missing", -1f), -1f),
                (prefs.GetString("missing", "fb"), "fb"),
                (prefs.GetInt("missing"), 0),
                (prefs.GetFloat("missing"), 0f),
                (prefs.GetString("missing"), ""),
                (prefs.HasKey("missing"), false),
                (prefs.HasKey("I"), false),
                (prefs.TryGetText("missing", out var text), false),
                (text, ""),
            ];
            // Equals on boxed values also compares the type, so an int 7 would not pass for an
            // expected 7f. The index in the message tells which row failed.
            for (var n = 0; n < reads.Length; n++) Assert.True(Equals(reads[n].Expected, reads[n].Actual), $"read #{n}: {reads[n].Actual}");

            // A set of another kind replaces the kind as well as the value.
            prefs.SetString("i", "now text");
            Assert.Equal(-1, prefs.GetInt("i", -1));
            prefs.DeleteKey("f");
            // Deleting a key that was never set must do nothing and must not throw.
            prefs.DeleteKey("never-set");
            Assert.Equal(["i", "s"], prefs.Keys);
        }

        using (var reopened = SqlitePrefs.Open(dir.Path))
        {
            Assert.Equal(["i", "s"], reopened.Keys);
            Assert.Equal("now text", reopened.GetString("i"));
            reopened.DeleteAll();
            Assert.Empty(reopened.Keys);
        }
        using (var emptied = SqlitePrefs.Open(dir.Path)) Assert.Empty(emptied.Keys);
    }

    [Fact]
    public void Saving_a_changing_balance_makes_no_garbage()
    {
        using var prefs = SqlitePrefs.OpenInMemory();
        // These first calls absorb one-time costs such as compiling methods and preparing the
        // statement, so the 90 sets measured next show only the steady cost.
        for (var i = 0; i < 10; i++) prefs.SetInt("cash", i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 10; i < 100; i++) prefs.SetInt("cash", i);
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. Any allocation at all in the measured loop fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(99, prefs.GetInt("cash"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Null_or_empty_key_is_a_caller_error(string? key)
    {
        using var prefs = SqlitePrefs.OpenInMemory();
        Action[] calls =
        [
            () => prefs.HasKey(key!), () => prefs.GetInt(key!), () => prefs.GetFloat(key!), () => prefs.GetString(key!),
            () => prefs.SetInt(key!, 1), () => prefs.SetFloat(key!, 1f), () => prefs.SetString(key!, "v"),
            () => prefs.DeleteKey(key!), () => prefs.TryGetText(key!, out _),
        ];
        // ThrowsAny also accepts derived types, so ArgumentNullException for null and
        // ArgumentException for an empty key both pass.
        foreach (var call in calls) Assert.ThrowsAny<ArgumentException>(call);
        Assert.Empty(prefs.Keys);
    }

    [Fact]
    public void File_is_plain_sqlite_and_hand_edited_rows_load_or_are_skipped()
    {
        using var dir = new PrefsTempDir();
        using (var prefs = SqlitePrefs.Open(dir.Path))
        {
            prefs.SetInt("a", 5);
            prefs.SetFloat("b", 1.5f);
            prefs.SetString("c", "hi");
        }

        using (var raw = dir.Raw())
        {
            // SQLite keeps the CREATE statement as it was written, so the whole text is pinned
            // here. Changing the table definition in the store fails this assertion, a reminder
            // that files already saved carry the old one.
            Assert.Equal(
                "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','float','string')), value NOT NULL)",
                PrefsTempDir.Scalar(raw, "SELECT sql FROM sqlite_schema WHERE name = 'prefs'"));
            // WAL mode is recorded in the database file itself, which is why a separate connection
            // sees it too.
            Assert.Equal("wal", PrefsTempDir.Scalar(raw, "PRAGMA journal_mode"));

            var rows = new List<(string, string, string, object)>();
            using (var select = raw.CreateCommand())
            {
                // The value column has no declared type, so SQLite stores what it is given. typeof
                // shows that each kind was bound as its natural type and not as text.
                select.CommandText = "SELECT key, kind, typeof(value), value FROM prefs ORDER BY key";
                using var reader = select.ExecuteReader();
                while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetValue(3)));
            }
            Assert.Equal([("a", "int", "integer", 5L), ("b", "float", "real", 1.5), ("c", "string", "text", "hi")], rows);

            using var edit = raw.CreateCommand();
            // All these rows carry a valid kind, so the table's check lets them in and the store
            // must judge the values on loading. Text '12', 4.0, 3 and 42 convert without loss.
            // 'abc', 1.5, 9999999999 (above the int limit of 2147483647), the blob and 'lots' do
            // not.
            edit.CommandText = """
                INSERT INTO prefs VALUES ('typed-int', 'int', '12'), ('whole-int', 'int', 4.0), ('typed-float', 'float', 3),
                    ('number-string', 'string', 42), ('bad-int', 'int', 'abc'), ('fraction-int', 'int', 1.5),
                    ('huge-int', 'int', 9999999999), ('blob-string', 'string', x'00ff'), ('bad-float', 'float', 'lots');
                UPDATE prefs SET value = 6 WHERE key = 'a';
                """;
            edit.ExecuteNonQuery();
        }

        using var log = Log.Capture();
        using var reopened = SqlitePrefs.Open(dir.Path);
        Assert.Equal(6, reopened.GetInt("a"));
        Assert.Equal(12, reopened.GetInt("typed-int"));
        Assert.Equal(4, reopened.GetInt("whole-int"));
        Assert.Equal(3f, reopened.GetFloat("typed-float"));
        Assert.Equal("42", reopened.GetString("number-string"));
        foreach (var bad in new[] { "bad-int", "fraction-int", "huge-int", "blob-string", "bad-float" })
        {
            Assert.False(reopened.HasKey(bad), bad);
            // The quotes around the key keep one name from matching inside another, and the count
            // demands exactly one error for each skipped row.
            Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains($"'{bad}'", StringComparison.Ordinal)));
        }

        // A skipped row is kept on disk until the game writes that key again.
        reopened.SetInt("bad-int", 8);
        Assert.Equal(8, reopened.GetInt("bad-int"));
    }

    public enum Damage
    {
        RandomBytes,
        RandomBytesWithWalAndShm,
        CorruptPages,
        WrongShape,
        Directory,
    }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.RandomBytesWithWalAndShm)]
    [InlineData(Damage.CorruptPages)]
    [InlineData(Damage.WrongShape)]
    [InlineData(Damage.Directory)]
    public void Damaged_database_is_moved_aside_logged_and_replaced(Damage damage)
    {
        using var dir = new PrefsTempDir();
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        var random = new Random(1234);
        // Null means there is nothing to compare later: WrongShape and Directory leave both null,
        // and only the case with companions sets wal.
        byte[]? bytes = null, wal = null;
        switch (damage)
        {
            case Damage.RandomBytes:
            case Damage.RandomBytesWithWalAndShm:
                bytes = new byte[8192];
                random.NextBytes(bytes);
                File.WriteAllBytes(dir.DbPath, bytes);
                if (damage == Damage.RandomBytesWithWalAndShm)
                {
                    wal = new byte[4096];
                    random.NextBytes(wal);
                    File.WriteAllBytes(dir.DbPath + "-wal", wal);
                    File.WriteAllBytes(dir.DbPath + "-shm", new byte[32768]);
                }
                break;
            case Damage.CorruptPages:
                using (var prefs = SqlitePrefs.Open(dir.Path))
                {
                    // 300 values of 200 characters make about 60,000 bytes, enough to pass the
                    // size check below and to give the test inner pages to spoil.
                    for (var i = 0; i < 300; i++) prefs.SetString($"key{i}", new string('x', 200));
                }
                bytes = File.ReadAllBytes(dir.DbPath);
                Assert.True(bytes.Length > 4 * 4096);
                // Overwrites bytes 8192 to 16383, the third and fourth pages at 4096 bytes each.
                // The header in the first page stays intact, so the file still looks like SQLite
                // and the damage has to be found further in.
                random.NextBytes(bytes.AsSpan(2 * 4096, 2 * 4096));
                File.WriteAllBytes(dir.DbPath, bytes);
                break;
            case Damage.WrongShape:
                using (var raw = dir.Raw())
                {
                    using var create = raw.CreateCommand();
                    // This is a sound database whose prefs table lacks the kind column, so it must
                    // be rejected for its shape and not for corruption.
                    create.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, value); INSERT INTO prefs VALUES ('volume', 3)";
                    create.ExecuteNonQuery();
                }
                break;
            case Damage.Directory:
                // A folder stands where the file belongs. It must be moved with its contents, not
                // deleted.
                Directory.CreateDirectory(dir.DbPath);
                File.WriteAllText(Path.Combine(dir.DbPath, "inside.txt"), "keep me");
                break;
        }

        using var log = Log.Capture();
        using (var prefs = SqlitePrefs.Open(dir.Path))
        {
            // Recovery has to end in a working file store, not in the memory fallback used for
            // locked or unwritable files.
            Assert.True(prefs.IsPersistent);
            Assert.Empty(prefs.Keys);
            prefs.SetInt("after", 1);
        }

        var moved = Assert.Single(dir.Damaged());
        Assert.Matches(@"prefs\.db\.damaged-\d{8}T\d{6}Z$", moved);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(moved, StringComparison.Ordinal));
        if (bytes != null) Assert.Equal(bytes, File.ReadAllBytes(moved));
        // SQLite finds these companions by name, so an old -wal left behind would sit beside the
        // new database. They must move under the same new name.
        if (wal != null)
        {
            Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
            Assert.True(File.Exists(moved + "-shm"));
        }
        if (damage == Damage.Directory) Assert.Equal("keep me", File.ReadAllText(Path.Combine(moved, "inside.txt")));

        using (var reopened = SqlitePrefs.Open(dir.Path)) Assert.Equal(1, reopened.GetInt("after"));
        // The second open met a healthy replacement, so it must not have moved anything aside.
        Assert.Single(dir.Damaged());
    }

    [Fact]
    public void Unusable_data_folder_falls_back_to_memory()
    {
        using var dir = new PrefsTempDir();
        var notAFolder = Path.Combine(dir.Path, "plain-file");
        // A plain file where the data folder should be means that no folder can be created and no
        // database opened there.
        File.WriteAllText(notAFolder, "x");

        using var log = Log.Capture();
        using var prefs = SqlitePrefs.Open(notAFolder);
        Assert.False(prefs.IsPersistent);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(notAFolder, StringComparison.Ordinal));
        prefs.SetInt("still", 3);
        Assert.Equal(3, prefs.GetInt("still"));
    }

    [Fact]
    public void Database_locked_by_someone_else_is_left_in_place()
    {
        using var dir = new PrefsTempDir();
        using (var prefs = SqlitePrefs.Open(dir.Path)) prefs.SetInt("kept", 1);

        using (var holder = dir.Raw())
        {
            using (var lockIt = holder.CreateCommand())
            {
                // In WAL mode BEGIN EXCLUSIVE alone would still let others read. The exclusive
                // locking mode keeps them out altogether, which is what makes the open below fail.
                lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
                lockIt.ExecuteNonQuery();
            }
            using var log = Log.Capture();
            using var prefs = SqlitePrefs.Open(dir.Path);
            Assert.False(prefs.IsPersistent);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(dir.DbPath, StringComparison.Ordinal));
        }

        // A lock passes, so the file must not be treated as damaged; the saved value is still
        // there once the holder has gone.
        Assert.Empty(dir.Damaged());
        using var after = SqlitePrefs.Open(dir.Path);
        Assert.Equal(1, after.GetInt("kept"));
    }

    // The file is then read through a URI, which must not decode or cut the folder's name.
    [Theory]
    [InlineData("plain")]
    [InlineData("a%41b")]
    [InlineData("hash#and?query&x=1")]
    [InlineData("space and ünïcode")]
    public void A_locked_file_is_read_for_the_session_whatever_its_folder_is_called(string folder)
    {
        using var dir = new PrefsTempDir();
        // Each name would go wrong in its own way if pasted into a URI: %41 would turn into A, #
        // and ? would end the path early, and the space and ü need escaping.
        var data = Path.Combine(dir.Path, folder);
        // Nothing has created this subfolder yet, so Open has to do it.
        using (var prefs = SqlitePrefs.Open(data)) prefs.SetInt("kept", 7);

        // Built by hand because Raw connects to the database directly in the temp folder, not to
        // this one.
        using var holder = new SqliteConnection($"Data Source={Path.Combine(data, SqlitePrefs.FileName)};Pooling=False");
        holder.Open();
        using (var lockIt = holder.CreateCommand())
        {
            lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
            lockIt.ExecuteNonQuery();
        }
        using var session = SqlitePrefs.Open(data);
        Assert.False(session.IsPersistent);
        Assert.Equal(7, session.GetInt("kept"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Failed_write_is_logged_and_leaves_the_cache_unchanged(bool deleteFile)
    {
        using var dir = new PrefsTempDir();
        var prefs = SqlitePrefs.Open(dir.Path);
        try
        {
            prefs.SetInt("k", 1);
            // Two ways to make every later write fail: the file disappears under an open store, or
            // the store is already closed.
            if (deleteFile) File.Delete(dir.DbPath);
            else prefs.Dispose();

            using var log = Log.Capture();
            // None of these four calls may throw. Unlike a change refused by a full disk or a
            // lock, which stays visible and waits for a retry, these are dropped, so k still reads
            // 1 and "new" never appears.
            prefs.SetInt("k", 2);
            prefs.SetString("new", "v");
            prefs.DeleteKey("k");
            prefs.DeleteAll();

            Assert.Equal(1, prefs.GetInt("k"));
            Assert.False(prefs.HasKey("new"));
            Assert.Equal(["k"], prefs.Keys);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'k'", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'new'", StringComparison.Ordinal));
        }
        finally
        {
            prefs.Dispose();
        }
    }
}
