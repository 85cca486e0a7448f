using CarMissions.Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace CarMissions.Engine;

/// <summary>
/// The store on SQLite: one file, table prefs(key, type, value). Reads come from a cache loaded
/// at open; each change is written through at once in its own transaction. A change that cannot
/// be written stays in memory and is written with the next change or on dispose; the game never
/// sees the failure beyond <see cref="NotSavedReason"/>.
/// </summary>
public sealed partial class SqlitePreferencesStore : MemoryPreferencesStore, IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>How long a store locked by another program is waited for before giving up on it.</summary>
    public static readonly TimeSpan BusyWait = TimeSpan.FromSeconds(2);

    private SqliteConnection? _connection;
    private readonly DebugLog _log;

    // Keys whose last change is not on disk yet; the cache holds the value (or its absence).
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private bool _unsavedWipe;
    private string? _notSaved;

    private SqlitePreferencesStore(SqliteConnection? connection, string path, DebugLog log, string? notSaved)
    {
        _connection = connection;
        _log = log;
        _notSaved = notSaved;
        Path = path;
    }

    public string Path { get; }

    public override string? NotSavedReason => _notSaved;

    /// <summary>True while the store runs on memory alone for the rest of the session.</summary>
    public bool IsMemoryOnly => _connection is null;

    protected override void Put(string key, PrefValue value)
    {
        base.Put(key, value);
        _unsaved.Add(key);
        Flush();
    }

    public override void DeleteKey(string key)
    {
        base.DeleteKey(key);
        _unsaved.Add(key);
        Flush();
    }

    public override void DeleteAll()
    {
        base.DeleteAll();
        _unsaved.Clear();
        _unsavedWipe = true;
        Flush();
    }

    /// <summary>Writes every change not yet on disk in one transaction; a failure is logged once and kept for the next try.</summary>
    public bool Flush()
    {
        if (_connection is null) return false;
        if (_unsaved.Count == 0 && !_unsavedWipe) return true;
        try
        {
            using var tx = _connection.BeginTransaction();
            if (_unsavedWipe) Execute(tx, "DELETE FROM prefs");
            foreach (var key in _unsaved)
            {
                if (Values.TryGetValue(key, out var v)) Upsert(tx, key, v);
                else Execute(tx, "DELETE FROM prefs WHERE key = $k", key);
            }
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            if (_notSaved is null)
            {
                _log.Error($"Preferences store {Path} could not be written ({ex.Message}); changes are kept in memory and written again at the next change");
                _notSaved = "the last change could not be written";
            }
            return false;
        }
        _unsaved.Clear();
        _unsavedWipe = false;
        if (_notSaved is not null)
        {
            _notSaved = null;
            _log.Info($"Preferences store {Path} is written again");
        }
        return true;
    }

    private void Upsert(SqliteTransaction tx, string key, PrefValue value)
    {
        using var cmd = _connection!.CreateCommand();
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
    }

    private void Execute(SqliteTransaction tx, string sql, string? key = null)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        if (key is not null) cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Writes what is still unsaved (the last chance, on exit) and closes the file.</summary>
    public void Dispose()
    {
        if (_connection is null) return;
        if (!Flush()) _log.Error($"Preferences store {Path}: {_unsaved.Count + (_unsavedWipe ? 1 : 0)} change(s) could not be written before exit");
        _connection.Dispose();
        _connection = null;
    }
}
