using CarMissions.Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace CarMissions.Engine;

/// <summary>
/// The store on SQLite: one file, table prefs(key, type, value). Reads come from a cache loaded
/// at open; each set is written through at once in its own transaction.
/// </summary>
public sealed class SqlitePreferencesStore : MemoryPreferencesStore, IDisposable
{
    public const string FileName = "prefs.db";
    private readonly SqliteConnection _connection;

    private SqlitePreferencesStore(SqliteConnection connection)
    {
        _connection = connection;
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var type = r.GetString(1);
            PrefValue? v = type switch
            {
                "int" when !r.IsDBNull(2) => PrefValue.Of((int)r.GetInt64(2)),
                "float" when !r.IsDBNull(2) => PrefValue.Of((float)r.GetDouble(2)),
                "string" => PrefValue.Of(r.IsDBNull(2) ? "" : r.GetString(2)),
                _ => null,
            };
            if (v is { } value) Values[key] = value;
        }
    }

    public string Path { get; private init; } = "";

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/>. A file that is not a readable
    /// store is moved aside as "prefs.db.broken-&lt;UTC time&gt;" and a fresh one is made.
    /// </summary>
    public static SqlitePreferencesStore Open(string path, DebugLog log)
    {
        try
        {
            return OpenChecked(path);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            SqliteConnection.ClearAllPools();
            var aside = $"{path}.broken-{WallClock.System.GetUtcNow():yyyyMMddTHHmmssZ}";
            File.Move(path, aside);
            log.Error($"Preferences store {path} could not be read ({ex.Message}); moved aside as {aside}");
            return OpenChecked(path);
        }
    }

    private static SqlitePreferencesStore OpenChecked(string path)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            conn.Open();
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException("integrity check failed: " + result);
            }
            using (var schema = conn.CreateCommand())
            {
                schema.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
                var tables = new List<string>();
                using (var r = schema.ExecuteReader())
                {
                    while (r.Read()) tables.Add(r.GetString(0));
                }
                if (tables.Count > 0 && !tables.Contains("prefs")) throw new InvalidDataException("not a preferences store");
            }
            using (var create = conn.CreateCommand())
            {
                create.CommandText = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)";
                create.ExecuteNonQuery();
            }
            using (var cols = conn.CreateCommand())
            {
                cols.CommandText = "SELECT group_concat(name, ',') FROM pragma_table_info('prefs')";
                if (cols.ExecuteScalar() as string != "key,type,value") throw new InvalidDataException("prefs table has another schema");
            }
            return new SqlitePreferencesStore(conn) { Path = path };
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    protected override void Put(string key, PrefValue value)
    {
        base.Put(key, value);
        using var tx = _connection.BeginTransaction();
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO prefs(key, type, value) VALUES ($k, $t, $v) " +
                          "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$t", value.Type switch { PrefType.Int => "int", PrefType.Float => "float", _ => "string" });
        cmd.Parameters.AddWithValue("$v", value.Type switch
        {
            PrefType.Int => (object)value.Int,
            PrefType.Float => (double)value.Float,
            _ => value.String ?? "",
        });
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    public override void DeleteKey(string key)
    {
        base.DeleteKey(key);
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "DELETE FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
    }

    public override void DeleteAll()
    {
        base.DeleteAll();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "DELETE FROM prefs";
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => _connection.Dispose();
}
