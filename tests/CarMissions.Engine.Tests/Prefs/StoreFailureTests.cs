using CarMissions.Engine;
using CarMissions.Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace CarMissions.Engine.Tests;

/// <summary>Stores that are locked, refuse writes or are damaged: the game keeps running and nothing good is lost.</summary>
public sealed class StoreFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-fail-").FullName;
    private readonly DebugLog _log = new();

    private string DbPath => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Opens the file without going through the store. With pooling off, disposing the connection
    /// really closes the file, so no handle or lock outlives the caller's using block.
    /// </summary>
    private SqliteConnection Raw()
    {
        var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The store is disposed before this returns, so the values are in the file and the file is
    /// free for the test to lock or damage.
    /// </summary>
    private void Seed(params (string Key, int Value)[] values)
    {
        using var store = SqlitePreferencesStore.Open(DbPath, _log);
        foreach (var (k, v) in values) store.SetInt(k, v);
    }

    /// <summary>
    /// Looks for directories as well as files, because a directory can be moved aside too. The
    /// pattern starts with the given name plus ".broken-", so entries for "prefs.db-journal" are
    /// not counted under "prefs.db".
    /// </summary>
    private string[] Aside(string name = "prefs.db") =>
        Directory.GetFileSystemEntries(_dir, name + ".broken-*").Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void A_store_locked_by_another_program_is_left_untouched_and_the_session_runs_on_memory()
    {
        Seed(("PlayerCoins", 19000));
        var before = File.ReadAllBytes(DbPath);
        using (var holder = Raw())
        {
            // BEGIN EXCLUSIVE takes the lock at once, where a plain BEGIN would wait for the first
            // statement. The UPDATE matches no row, so the file's bytes must stay equal to the
            // copy taken before.
            Exec(holder, "BEGIN EXCLUSIVE; UPDATE prefs SET value = value WHERE 0;");
            using var store = SqlitePreferencesStore.Open(DbPath, _log);

            Assert.True(store.IsMemoryOnly);
            Assert.NotNull(store.NotSavedReason);
            store.SetInt("PlayerCoins", 5);
            Assert.Equal(5, store.GetInt("PlayerCoins"));
            // The lock is gone before the store is disposed at the end of this block, so disposal
            // could reach the file. The unchanged bytes and the 19000 below show that a
            // memory-only session does not write its 5 back.
            Exec(holder, "ROLLBACK");
        }

        Assert.Empty(Aside());
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        using var again = SqlitePreferencesStore.Open(DbPath, _log);
        Assert.Equal(19000, again.GetInt("PlayerCoins"));
    }

    [Fact]
    public void A_refused_write_is_logged_once_kept_in_memory_and_written_with_the_next_change()
    {
        SqliteConnection? conn = null;
        // The callback hands over the store's own connection. query_only applies to one connection
        // only, so setting it through Raw would not affect the store.
        using (var store = SqlitePreferencesStore.Open(DbPath, _log, c => conn = c))
        {
            Exec(conn!, "PRAGMA query_only = 1"); // every write now fails as on a read-only file
            store.SetInt("PlayerCoins", 300);
            store.SetInt("openLevels", 4);
            store.DeleteKey("CarId");

            Assert.Equal(300, store.GetInt("PlayerCoins"));
            Assert.NotNull(store.NotSavedReason);
            // Several changes are made while writes are refused, yet only one error is logged, so
            // a lasting failure does not flood the log.
            Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not be written"));

            Exec(conn!, "PRAGMA query_only = 0");
            // This change is the first after writing works again, and it must carry the earlier
            // ones with it: NotSavedReason turns null, and the reopened store has 300 and 4 as
            // well as this 2.
            store.SetInt("LevelId", 2);
            Assert.Null(store.NotSavedReason);
        }

        using var again = SqlitePreferencesStore.Open(DbPath, _log);
        Assert.Equal(300, again.GetInt("PlayerCoins"));
        Assert.Equal(4, again.GetInt("openLevels"));
        Assert.Equal(2, again.GetInt("LevelId"));
    }

    [Fact]
    public void Changes_made_while_the_disk_is_full_are_written_on_exit_once_there_is_room()
    {
        SqliteConnection? conn = null;
        using (var store = SqlitePreferencesStore.Open(DbPath, _log, c => conn = c))
        {
            store.SetInt("PlayerCoins", 1);
            // SQLite does not set this limit below the file's present size, so the file stays as
            // large as it is. The 400 values of 200 characters, 80,000 in all, soon use up the
            // free space in its pages.
            Exec(conn!, "PRAGMA max_page_count = 2"); // the file may not grow: SQLITE_FULL
            for (var i = 0; i < 400; i++) store.SetString("filler" + i, new string('x', 200));
            store.SetInt("PlayerCoins", 28000);
            Assert.NotNull(store.NotSavedReason);
            // No set follows the raised limit, so disposing the store is the only step left that
            // can write the pending values.
            Exec(conn!, "PRAGMA max_page_count = 100000");
        }

        using var again = SqlitePreferencesStore.Open(DbPath, _log);
        Assert.Equal(28000, again.GetInt("PlayerCoins"));
        // 400 filler keys and PlayerCoins make 401, so nothing refused along the way was dropped.
        Assert.Equal(401, again.Snapshot().Count);
    }

    [Fact]
    public void A_row_without_a_key_is_skipped_and_the_rest_of_the_store_kept()
    {
        Seed(("PlayerCoins", 300));
        // SQLite accepts NULL in an ordinary primary key column, so a row like this can exist in
        // an otherwise sound table and must not condemn the whole file.
        using (var raw = Raw()) Exec(raw, "INSERT INTO prefs(key, type, value) VALUES (NULL, 'int', 5)");

        using var store = SqlitePreferencesStore.Open(DbPath, _log);
        store.SetInt("openLevels", 3);

        Assert.Empty(Aside());
        Assert.Equal(300, store.GetInt("PlayerCoins"));
        Assert.Single(_log.Entries, e => e.Text.Contains("without a key"));
    }

    [Fact]
    public void A_prefs_table_without_its_primary_key_is_moved_aside_and_its_values_carried_over()
    {
        using (var raw = Raw())
        {
            // Without a primary key the table can hold a key twice. The later row wins when values
            // are carried over: PlayerCoins is 100, then 250, and reads as 250.
            Exec(raw, "CREATE TABLE prefs(key TEXT, type TEXT NOT NULL, value); " +
                      "INSERT INTO prefs VALUES ('PlayerCoins', 'int', 100), ('PlayerCoins', 'int', 250), ('volume', 'float', 0.5);");
        }

        using (var store = SqlitePreferencesStore.Open(DbPath, _log))
        {
            store.SetInt("openLevels", 2);
            Assert.Equal(250, store.GetInt("PlayerCoins"));
        }

        Assert.Single(Aside());
        using var again = SqlitePreferencesStore.Open(DbPath, _log);
        Assert.Equal(250, again.GetInt("PlayerCoins"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.Equal(2, again.GetInt("openLevels"));
    }

    [Fact]
    public void A_directory_named_like_the_store_is_moved_aside_with_its_contents()
    {
        // File calls do not move or open a directory, so this case needs its own handling in the
        // store; the file inside shows that the directory was renamed whole and not emptied.
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "keep.txt"), "mine");

        using var store = SqlitePreferencesStore.Open(DbPath, _log);
        store.SetInt("PlayerCoins", 5);

        var aside = Assert.Single(Aside());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(_dir, aside, "keep.txt")));
        Assert.Null(store.NotSavedReason);
    }

    [Fact]
    public void A_directory_named_like_the_journal_leaves_a_healthy_store_in_place()
    {
        Seed(("PlayerCoins", 19000));
        // SQLite puts its rollback journal at this path, so a directory here blocks writes
        // although the database itself is sound. Only the directory may be moved aside, and the
        // values must stay.
        Directory.CreateDirectory(DbPath + "-journal");

        using var store = SqlitePreferencesStore.Open(DbPath, _log);
        store.SetInt("openLevels", 3);

        Assert.Equal(19000, store.GetInt("PlayerCoins"));
        Assert.Empty(Aside());
        Assert.Single(Aside("prefs.db-journal"));
        Assert.Null(store.NotSavedReason);
    }

    [Fact]
    public void Moving_aside_twice_in_one_second_keeps_both_broken_files()
    {
        // Names for this second and the next are taken already, as by an earlier launch.
        var now = WallClock.System.GetUtcNow();
        foreach (var t in new[] { now, now.AddSeconds(1) })
            File.WriteAllText($"{DbPath}.broken-{t:yyyyMMddTHHmmssZ}", "earlier");
        File.WriteAllText(DbPath, "this is not a database at all, just text that goes on");

        using var store = SqlitePreferencesStore.Open(DbPath, _log);
        store.SetInt("PlayerCoins", 5);

        // The two planted files and the newly moved one make three. Since the name for that second
        // is taken, the new one gets "-2" at its end instead of replacing an earlier file.
        Assert.Equal(3, Aside().Length);
        Assert.Single(Aside(), n => n.EndsWith("-2", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_of_the_wrong_type_or_out_of_range_read_as_absent_and_stay_in_the_file()
    {
        Seed(("openRaces", 4));
        // Each row fails in its own way: text under int; 2^63, one past the 64-bit range, which
        // SQLite reads as a REAL; 2^31, one past int.MaxValue; 1e300, beyond the largest float of
        // about 3.4e38; and a blob under string.
        const string bad = "INSERT INTO prefs(key, type, value) VALUES " +
                           "('openLevels', 'int', 'abc'), ('PlayerCoins', 'int', 9223372036854775808), " +
                           "('PlayerDimons13', 'int', 2147483648), ('volume', 'float', 1e300), ('purchaseType', 'string', x'00ff')";
        using (var raw = Raw()) Exec(raw, bad);
        // Includes each value's storage class and its quoted form, so a row rewritten as another
        // type shows up even if its value looks the same.
        string Rows()
        {
            using var raw = Raw();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "SELECT group_concat(key || '=' || type || ':' || typeof(value) || ':' || quote(value), ';') FROM prefs";
            return (string)cmd.ExecuteScalar()!;
        }
        var before = Rows();

        using (var store = SqlitePreferencesStore.Open(DbPath, _log))
        {
            foreach (var key in new[] { "openLevels", "PlayerCoins", "PlayerDimons13", "volume", "purchaseType" })
            {
                Assert.False(store.HasKey(key), key);
                // The space after the key makes the match exact, so a longer key with the same
                // beginning is not counted.
                Assert.Single(_log.Entries, e => e.Text.StartsWith("Preferences key " + key + " ", StringComparison.Ordinal));
            }
            Assert.Equal(4, store.GetInt("openRaces"));
            Assert.Equal(1, store.GetInt("openLevels", 1));
        }
        Assert.Equal(before, Rows());
    }
}
