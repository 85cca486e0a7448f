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

    // Prepared once and kept: a set is one statement with new values, no parse and no plan.
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;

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

    /// <summary>
    /// Writes every change not yet on disk in one transaction; a failure is logged once and kept for the
    /// next try. A lone change (every set) is one statement, which SQLite commits as its own
    /// transaction, synced to the disk before it returns: the same guarantee without the BEGIN and
    /// COMMIT round trips.
    /// </summary>
    public bool Flush()
    {
        if (_connection is null) return false;
        if (_unsaved.Count == 0 && !_unsavedWipe) return true;
        try
        {
            if (_unsaved.Count == 1 && !_unsavedWipe)
            {
                Write(_unsaved.First(), null);
            }
            else
            {
                using var tx = _connection.BeginTransaction();
                if (_unsavedWipe) Execute(tx, "DELETE FROM prefs");
                foreach (var key in _unsaved) Write(key, tx);
                tx.Commit();
            }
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

    /// <summary>The key's cached value written, or its row deleted when the cache has none.</summary>
    private void Write(string key, SqliteTransaction? tx)
    {
        if (!Values.TryGetValue(key, out var value))
        {
            _delete ??= Prepare("DELETE FROM prefs WHERE key = $k", "$k");
            _delete.Transaction = tx;
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return;
        }
        _upsert ??= Prepare("INSERT INTO prefs(key, type, value) VALUES ($k, $t, $v) " +
                            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value", "$k", "$t", "$v");
        _upsert.Transaction = tx;
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = value.Type switch { PrefType.Int => "int", PrefType.Float => "float", _ => "string" };
        _upsert.Parameters[2].Value = value.Type switch
        {
            PrefType.Int => (object)value.Int,
            PrefType.Float => (double)value.Float,
            _ => value.String ?? "",
        };
        _upsert.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in parameters) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        return cmd;
    }

    private void Execute(SqliteTransaction tx, string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Writes what is still unsaved (the last chance, on exit) and closes the file.</summary>
    public void Dispose()
    {
        if (_connection is null) return;
        if (!Flush()) _log.Error($"Preferences store {Path}: {_unsaved.Count + (_unsavedWipe ? 1 : 0)} change(s) could not be written before exit");
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection.Dispose();
        _connection = null;
    }
}
