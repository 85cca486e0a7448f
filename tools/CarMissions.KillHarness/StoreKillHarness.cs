using System.Diagnostics;
using System.Globalization;
using CarMissions.Engine;
using Microsoft.Data.Sqlite;

namespace CarMissions.KillHarness;

/// <summary>What a run of kills left behind.</summary>
public sealed record KillReport(int Kills, long AcknowledgedWrites, int IntegrityFailures, int LostWrites, int MovedAside, string? FirstProblem)
{
    public bool Ok => IntegrityFailures == 0 && LostWrites == 0 && MovedAside == 0 && FirstProblem is null;

    public override string ToString() =>
        $"{Kills} kills, {AcknowledgedWrites} acknowledged writes: {IntegrityFailures} integrity failures, {LostWrites} acknowledged writes lost, " +
        $"{MovedAside} stores moved aside{(FirstProblem is null ? "" : "; first problem: " + FirstProblem)}";
}

/// <summary>
/// A child process writes the store through the game's own store class and reports each write
/// once it has returned; the harness kills it (SIGKILL) at a random moment, then checks the file
/// with PRAGMA integrity_check and that every reported write is still there (or a later one).
/// </summary>
public static class StoreKillHarness
{
    private const int Keys = 37;

    public static KillReport Run(string dir, int kills, int seed, TextWriter progress)
    {
        var rng = new Random(seed);
        var db = Path.Combine(dir, SqlitePreferencesStore.FileName);
        var acked = new Dictionary<string, long>(StringComparer.Ordinal);
        long next = 1, ackCount = 0;
        int integrity = 0, lost = 0;
        string? problem = null;
        for (var k = 0; k < kills; k++)
        {
            using (var child = StartChild(dir, next))
            {
                // Mostly mid-stream, sometimes before the first write returns (during open and recovery).
                var wanted = rng.Next(0, 8) == 0 ? 0 : rng.Next(1, 400);
                var seen = 0;
                while (seen < wanted && child.StandardOutput.ReadLine() is { } line)
                {
                    Ack(line);
                    seen++;
                }
                if (wanted == 0) Thread.Sleep(rng.Next(0, 150));
                if (!child.HasExited) child.Kill();
                child.WaitForExit();
                // Lines already written before the kill were acknowledged too.
                while (child.StandardOutput.ReadLine() is { } line) Ack(line);
                if (child.ExitCode is not (137 or -1) && !child.StandardError.EndOfStream)
                    problem ??= $"kill {k + 1}: child said: {child.StandardError.ReadToEnd().Trim()}";
            }
            // The write in flight at the kill (the counter after the last acknowledged one) may have
            // landed: the next run starts past it, so counters only ever grow.
            next += 1;

            SqliteConnection.ClearAllPools();
            using var conn = new SqliteConnection($"Data Source={db};Pooling=False");
            conn.Open();
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                if (check.ExecuteScalar() as string != "ok")
                {
                    integrity++;
                    problem ??= $"kill {k + 1}: integrity check failed";
                }
            }
            var stored = Read(conn);
            foreach (var (key, value) in acked)
            {
                if (!stored.TryGetValue(key, out var have) || have < value)
                {
                    lost++;
                    problem ??= $"kill {k + 1}: {key} acknowledged {value}, file holds {(stored.TryGetValue(key, out var h) ? h : "nothing")}";
                }
            }
            if ((k + 1) % 50 == 0) progress.WriteLine($"{k + 1} kills, {ackCount} acknowledged writes");
        }
        var aside = Directory.GetFileSystemEntries(dir, SqlitePreferencesStore.FileName + ".broken-*").Length;
        return new KillReport(kills, ackCount, integrity, lost, aside, problem);

        void Ack(string line)
        {
            var parts = line.Split(' ');
            if (parts.Length != 2 || !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
            acked[parts[0]] = n;
            ackCount++;
            next = Math.Max(next, n + 1);
        }
    }

    private static Process StartChild(string dir, long first)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(StoreKillHarness).Assembly.Location);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        return Process.Start(psi)!;
    }

    /// <summary>The counter each key holds, whatever type the last write gave it.</summary>
    private static Dictionary<string, long> Read(SqliteConnection conn)
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            values[key] = r.GetString(1) switch
            {
                "int" => r.GetInt64(2),
                "float" => (long)r.GetDouble(2),
                _ => long.Parse(r.GetString(2).AsSpan(1), CultureInfo.InvariantCulture),
            };
        }
        return values;
    }

    /// <summary>The child: writes counter after counter until killed, one line on stdout per write that returned.</summary>
    public static int Child(string dir, long first)
    {
        using var log = new DebugLog { KeepInMemory = false };
        using var store = SqlitePreferencesStore.Open(Path.Combine(dir, SqlitePreferencesStore.FileName), log);
        if (store.NotSavedReason is { } why)
        {
            Console.Error.WriteLine("store not writable: " + why);
            return 3;
        }
        var output = Console.Out;
        for (var i = first; ; i++)
        {
            var key = "k" + i % Keys;
            switch (i % 3)
            {
                case 0: store.SetInt(key, checked((int)i)); break;
                case 1: store.SetFloat(key, i); break; // exact while below 2^24
                default: store.SetString(key, "v" + i.ToString(CultureInfo.InvariantCulture)); break;
            }
            if (store.NotSavedReason is { } failed)
            {
                Console.Error.WriteLine("write failed: " + failed);
                return 3;
            }
            output.WriteLine(key + " " + i.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}
