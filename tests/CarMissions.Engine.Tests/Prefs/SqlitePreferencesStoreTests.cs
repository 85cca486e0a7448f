/*
 * Checks the SQLite-backed preferences store through its public calls and through the file it
 * leaves behind. xUnit builds a new instance for each test, so each one gets its own temporary
 * directory and log. The usual path is to open the store, write, dispose it, then open a second
 * store on the same path, since only the second proves that values came from disk and not from
 * memory. Other tests plant an unusable file first and expect it to be kept under another name.
 */
using CarMissions.Engine;
using Microsoft.Data.Sqlite;

namespace CarMissions.Engine.Tests;

public sealed class SqlitePreferencesStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    private readonly DebugLog _log = new();

    private string DbPath => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and Windows
        // refuses to delete an open file, so the pools are emptied before the directory goes.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        using (var store = SqlitePreferencesStore.Open(DbPath, _log))
        {
            store.SetInt("PlayerCoins", 250);
            store.SetFloat("volume", 0.25f);
            store.SetString("purchaseType", "coins");
            // The second write to the same key must replace the first: 250, then 300, reads back
            // as 300.
            store.SetInt("PlayerCoins", 300);
        }

        using var again = SqlitePreferencesStore.Open(DbPath, _log);
        Assert.Equal(300, again.GetInt("PlayerCoins"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("coins", again.GetString("purchaseType"));
        Assert.True(again.HasKey("volume"));
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void Reading_a_key_of_another_type_gives_the_default()
    {
        using var store = SqlitePreferencesStore.Open(DbPath, _log);
        store.SetFloat("difficulty", 0.5f);
        Assert.Equal(0, store.GetInt("difficulty"));
        Assert.Equal(7, store.GetInt("difficulty", 7));
        Assert.Equal("", store.GetString("difficulty"));
    }

    [Fact]
    public void Delete_all_empties_the_file_too()
    {
        using (var store = SqlitePreferencesStore.Open(DbPath, _log))
        {
            store.SetInt("a", 1);
            store.DeleteAll();
        }
        using var again = SqlitePreferencesStore.Open(DbPath, _log);
        Assert.Empty(again.Snapshot());
    }

    [Fact]
    public void Each_set_is_on_disk_before_the_next_call()
    {
        using var store = SqlitePreferencesStore.Open(DbPath, _log);
        store.SetInt("openLevels", 4);

        // A second connection sees only committed data, so finding the row while the store is
        // still open shows that SetInt committed before it returned.
        using var reader = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "SELECT type, value FROM prefs WHERE key = 'openLevels'";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal("int", r.GetString(0));
        Assert.Equal(4, r.GetInt64(1));
    }

    /// <summary>
    /// The truncated case has the right 16-byte SQLite signature but ends after 66 bytes, short of
    /// the 100-byte database header, so a check of the signature alone would accept it.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "garbage", "this is not a database at all, just text that goes on"u8.ToArray() },
        { "truncated", "SQLite format 3\0"u8.ToArray().Concat(new byte[50]).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_moved_aside_with_one_error_and_a_fresh_store_opens(string kind, byte[] content)
    {
        File.WriteAllBytes(DbPath, content);

        using var store = SqlitePreferencesStore.Open(DbPath, _log);
        store.SetInt("PlayerCoins", 5);

        var aside = Directory.GetFiles(_dir, "prefs.db.broken-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(Path.GetFileName(aside[0])));
        Assert.Equal(5, store.GetInt("PlayerCoins"));
        _ = kind;
    }

    [Fact]
    public void A_database_of_another_schema_is_moved_aside_not_overwritten()
    {
        // This is a sound SQLite file without a prefs table. Pooling is off so that the file is
        // released before the store has to rename it.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "CREATE TABLE scores(name TEXT, points INT); INSERT INTO scores VALUES('x', 1);";
            cmd.ExecuteNonQuery();
        }

        using var store = SqlitePreferencesStore.Open(DbPath, _log);

        Assert.Single(Directory.GetFiles(_dir, "prefs.db.broken-*"));
        Assert.Empty(store.Snapshot());
    }
}
