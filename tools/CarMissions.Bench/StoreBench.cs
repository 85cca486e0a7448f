/*
 * Compares the cost of one durable integer write across the game's preferences store, several raw
 * SQLite set-ups and a plain synced file write. Run gives each variant its own file in a temporary
 * folder, lets them take turns within each round, and reports the median of the per-round means
 * that Time returns. Raw opens and configures the SQLite baselines, while Upsert and Prepared
 * write the same row with and without the per-call set-up cost. The connections and the file are
 * disposed at the end of the try block, before the finally deletes the folder.
 */
using System.Diagnostics;
using CarMissions.Engine;
using Microsoft.Data.Sqlite;

namespace CarMissions.Bench;

// A store set through our store beside raw SQLite writing the same row, in rounds that take turns; and
// the disk's own floor, one 4 KiB page written and synced.
internal static class StoreBench
{
    public static object Run(bool quick)
    {
        var dir = Directory.CreateTempSubdirectory("carmissions-bench-").FullName;
        try
        {
            var n = quick ? 100 : 300;
            var rounds = quick ? 3 : 5;
            var ours = new List<double>();
            var walFull = new List<double>();
            var walFullPrepared = new List<double>();
            var fsync = new List<double>();
            var walNormal = new List<double>();
            var journal = new List<double>();
            var log = new DebugLog { KeepInMemory = false };
            using var store = SqlitePreferencesStore.Open(Path.Combine(dir, "prefs.db"), log);
            using var full = Raw(Path.Combine(dir, "full.db"), "WAL", "FULL");
            using var normal = Raw(Path.Combine(dir, "normal.db"), "WAL", "NORMAL");
            using var rollback = Raw(Path.Combine(dir, "journal.db"), "DELETE", "FULL");
            using var prepared = Raw(Path.Combine(dir, "prepared.db"), "WAL", "FULL");
            using var upsert = Prepared(prepared);
            // A buffer size of 1 turns off FileStream's own buffering, so each Write goes straight
            // to the operating system.
            using var file = new FileStream(Path.Combine(dir, "sync.bin"), FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1);
            var page = new byte[4096];
            file.Write(page);
            // The page is put on disk once beforehand, so the timed writes overwrite existing
            // bytes and don't grow the file. Flush(true) also asks the system to sync to disk.
            file.Flush(true);
            for (var r = 0; r < rounds; r++)
            {
                ours.Add(Time(n, i => store.SetInt("PlayerCoins", i)));
                walFull.Add(Time(n, i => Upsert(full, i)));
                // No explicit transaction: SQLite commits each statement by itself, so every call
                // is still a full durable write.
                walFullPrepared.Add(Time(n, i =>
                {
                    upsert.Parameters[0].Value = i;
                    upsert.ExecuteNonQuery();
                }));
                fsync.Add(Time(n, _ =>
                {
                    // Back to the start, so each call rewrites the same 4096 bytes.
                    file.Position = 0;
                    file.Write(page);
                    file.Flush(true);
                }));
                walNormal.Add(Time(n, i => Upsert(normal, i)));
                journal.Add(Time(n, i => Upsert(rollback, i)));
            }
            var get = Time(100000, _ => store.GetInt("PlayerCoins")) * 1000;
            var o = Repo.Median(ours);
            return new
            {
                setMs = Math.Round(o, 3),
                getNs = Math.Round(get, 1),
                rawWalFullMs = Math.Round(Repo.Median(walFull), 3),
                rawWalFullPreparedMs = Math.Round(Repo.Median(walFullPrepared), 3),
                fsyncPageMs = Math.Round(Repo.Median(fsync), 3),
                rawWalNormalMs = Math.Round(Repo.Median(walNormal), 3),
                rawRollbackJournalFullMs = Math.Round(Repo.Median(journal), 3),
                ratioToWalFull = Math.Round(o / Repo.Median(walFull), 2),
                ratioToWalFullPrepared = Math.Round(o / Repo.Median(walFullPrepared), 2),
                journalMode = JournalMode(Path.Combine(dir, "prefs.db")),
            };
        }
        finally
        {
            // Pooled connections keep their database files open, which can make the delete fail.
            // The raw connections avoid this with Pooling=false.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Asks the store's file which journal mode is in force, as a check on what it is compared
    /// with. WAL is recorded in the database file, so a separate connection sees it.
    /// </summary>
    private static string JournalMode(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=false");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        return cmd.ExecuteScalar() as string ?? "";
    }

    /// <summary>
    /// The caller owns the open connection. The synchronous setting belongs to the connection and
    /// not the file, so it has to be set here on the one that does the writes. In WAL mode FULL
    /// syncs the log at each commit, while NORMAL leaves syncing to checkpoints.
    /// </summary>
    private static SqliteConnection Raw(string path, string journal, string sync)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=false");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA journal_mode = {journal}; PRAGMA synchronous = {sync}; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)";
        cmd.ExecuteNonQuery();
        return c;
    }

    // The least raw SQLite can do for a durable set: one prepared statement, committed on its own.
    private static SqliteCommand Prepared(SqliteConnection c)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO prefs(key, type, value) VALUES ('PlayerCoins', 'int', $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        // Has no value yet; Run sets Parameters[0] before each execution.
        cmd.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
        return cmd;
    }

    /// <summary>
    /// Pays for a new transaction and a new command on every call, the cost that the prepared
    /// variant leaves out. The first call inserts the row and later ones update it, so the table
    /// stays at one row.
    /// </summary>
    private static void Upsert(SqliteConnection c, int value)
    {
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command on a connection with an open transaction
        // unless the command carries it.
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO prefs(key, type, value) VALUES ('PlayerCoins', 'int', $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    // Milliseconds per call.
    private static double Time(int n, Action<int> body)
    {
        // Ten untimed calls first, so JIT compilation and first-use costs stay out of the mean.
        // They pass -1 to -10, which differ from the timed 0 to n - 1, so the first timed write
        // still changes the value.
        for (var i = 0; i < 10; i++) body(-1 - i);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < n; i++) body(i);
        // A mean over the batch: 300 calls in 600 ms give 2.
        return sw.Elapsed.TotalMilliseconds / n;
    }
}
