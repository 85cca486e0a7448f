using System.Globalization;
using CarMissions.Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace CarMissions.Engine;

// Opening: a damaged store is moved aside and kept, a locked one is left alone, and the game
// always gets a store back, on memory alone when the disk gives nothing else.
public sealed partial class SqlitePreferencesStore
{
    private const string Schema = "key:1,type:0,value:0";

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/>. A file that is not a readable store
    /// is moved aside as "prefs.db.broken-&lt;UTC time&gt;" and a fresh one is made; a store that
    /// another program holds locked is left untouched and the session runs on memory.
    /// </summary>
    public static SqlitePreferencesStore Open(string path, DebugLog log) => Open(path, log, null);

    /// <param name="configure">Runs on the connection before anything else (tests make its writes fail).</param>
    internal static SqlitePreferencesStore Open(string path, DebugLog log, Action<SqliteConnection>? configure)
    {
        // A directory where SQLite expects its journal makes every open fail, healthy store or not.
        foreach (var side in new[] { "-journal", "-wal", "-shm" })
        {
            if (Directory.Exists(path + side) && MoveAside(path + side, "a directory stands where the journal goes", log) is null)
                return MemoryOnly(path, log, "the journal of the store cannot be cleared");
        }
        if (Directory.Exists(path) && MoveAside(path, "it is a directory", log) is null)
            return MemoryOnly(path, log, "the store's name is taken by a directory");

        try
        {
            return OpenChecked(path, log, configure);
        }
        catch (SqliteException ex) when (IsBusy(ex))
        {
            log.Error($"Preferences store {path} is locked by another program ({ex.Message}); it is left as it is and progress is kept in memory this session");
            return new SqlitePreferencesStore(null, path, log, "the store is in use by another program");
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or SalvageableStoreException)
        {
            if (MoveAside(path, ex.Message, log) is null) return MemoryOnly(path, log, "the store is damaged and cannot be moved aside");
            try
            {
                var fresh = OpenChecked(path, log, configure);
                if (ex is SalvageableStoreException salvage) fresh.Import(salvage.Values);
                return fresh;
            }
            catch (Exception again) when (again is SqliteException or InvalidDataException or SalvageableStoreException)
            {
                log.Error($"Preferences store {path} cannot be made afresh ({again.Message}); progress is kept in memory this session");
                return MemoryOnly(path, log, "the store cannot be created");
            }
        }
    }

    private static SqlitePreferencesStore MemoryOnly(string path, DebugLog log, string reason) => new(null, path, log, reason);

    private static bool IsBusy(SqliteException ex) => ex.SqliteErrorCode is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED

    /// <summary>Renames a bad file or directory to a free ".broken-&lt;time&gt;" name; null when it cannot be moved.</summary>
    private static string? MoveAside(string path, string why, DebugLog log)
    {
        SqliteConnection.ClearAllPools();
        var stem = $"{path}.broken-{WallClock.System.GetUtcNow():yyyyMMddTHHmmssZ}";
        try
        {
            var aside = stem;
            for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stem}-{n}";
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            // The log belongs to its file: left behind, a fresh store would replay it.
            foreach (var side in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + side)) File.Move(path + side, aside + side);
            }
            log.Error($"Preferences store {path} could not be read ({why}); moved aside as {aside}");
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences store {path} could not be read ({why}) nor moved aside ({ex.Message})");
            return null;
        }
    }

    private static SqlitePreferencesStore OpenChecked(string path, DebugLog log, Action<SqliteConnection>? configure)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            DefaultTimeout = (int)BusyWait.TotalSeconds,
        }.ToString());
        try
        {
            conn.Open();
            configure?.Invoke(conn);
            var result = Scalar(conn, "PRAGMA quick_check") as string;
            if (result != "ok") throw new InvalidDataException("integrity check failed: " + result);
            UseWriteAheadLog(conn, path, log);
            var tables = new List<string>();
            using (var schema = conn.CreateCommand())
            {
                schema.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
                using var r = schema.ExecuteReader();
                while (r.Read()) tables.Add(r.GetString(0));
            }
            if (tables.Count > 0 && !tables.Contains("prefs")) throw new InvalidDataException("not a preferences store");
            Scalar(conn, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)");
            var columns = Scalar(conn, "SELECT group_concat(name || ':' || pk, ',') FROM pragma_table_info('prefs')") as string;
            if (columns != Schema)
            {
                // The right columns without the key constraint: every write would fail, but the values are good.
                if (columns?.Replace(":1", ":0") == Schema.Replace(":1", ":0"))
                    throw new SalvageableStoreException("prefs table has no primary key", ReadAll(conn, path, log));
                throw new InvalidDataException("prefs table has another schema");
            }
            var store = new SqlitePreferencesStore(conn, path, log, null);
            foreach (var (key, value) in ReadAll(conn, path, log)) store.Values[key] = value;
            return store;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    // A change in the write-ahead log with a full sync is on the disk when its commit returns, at a
    // fraction of the rollback journal's cost. A file that cannot switch (read-only) keeps its journal.
    private static void UseWriteAheadLog(SqliteConnection conn, string path, DebugLog log)
    {
        try
        {
            Scalar(conn, "PRAGMA journal_mode = WAL");
            Scalar(conn, "PRAGMA synchronous = FULL");
            // Readers are not stopped by another program's write lock in this mode; ask for the lock
            // now, so a store held by someone else is still left alone (busy goes to the caller).
            Scalar(conn, "BEGIN IMMEDIATE");
            Scalar(conn, "ROLLBACK");
        }
        catch (SqliteException ex) when (!IsBusy(ex))
        {
            log.Warning($"Preferences store {path} keeps its rollback journal ({ex.Message})");
        }
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Every row that holds a value of its stated type within range. The rest read as absent, with
    /// one log line each, and stay in the file as they are.
    /// </summary>
    private static List<KeyValuePair<string, PrefValue>> ReadAll(SqliteConnection conn, string path, DebugLog log)
    {
        var values = new List<KeyValuePair<string, PrefValue>>();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, type, value, typeof(value) FROM prefs ORDER BY rowid";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0))
            {
                log.Error($"Preferences store {path}: a row without a key is skipped");
                continue;
            }
            var key = r.GetString(0);
            var type = r.IsDBNull(1) ? "" : r.GetString(1);
            var storage = r.GetString(3);
            PrefValue? v = (type, storage) switch
            {
                ("int", "integer") => r.GetInt64(2) is var l and >= int.MinValue and <= int.MaxValue ? PrefValue.Of((int)l) : null,
                ("float", "integer" or "real") => r.GetDouble(2) is var d && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? PrefValue.Of((float)d) : null,
                ("string", "text") => PrefValue.Of(r.GetString(2)),
                ("string", "null") => PrefValue.Of(""),
                _ => null,
            };
            if (v is { } value)
            {
                values.Add(new(key, value));
                continue;
            }
            var shown = storage == "blob" ? "a blob" : Convert.ToString(r.GetValue(2), CultureInfo.InvariantCulture) ?? "null";
            if (shown.Length > 40) shown = shown[..40] + "...";
            log.Error($"Preferences key {key} holds {shown} ({storage}), not a valid {(type.Length > 0 ? type : "typed")} value; it reads as absent");
        }
        return values;
    }

    private void Import(List<KeyValuePair<string, PrefValue>> values)
    {
        foreach (var (key, value) in values)
        {
            Values[key] = value;
            _unsaved.Add(key);
        }
        Flush();
        _log.Info($"Preferences store {Path}: {values.Count} value(s) carried over from the store moved aside");
    }

    /// <summary>A store whose rows are good but whose table cannot be written as it is.</summary>
    private sealed class SalvageableStoreException(string message, List<KeyValuePair<string, PrefValue>> values) : Exception(message)
    {
        public List<KeyValuePair<string, PrefValue>> Values { get; } = values;
    }
}
