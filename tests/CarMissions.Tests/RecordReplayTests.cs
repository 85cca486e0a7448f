using System.Text.RegularExpressions;

namespace CarMissions.Tests;

/// <summary>A run recorded in one process and played back in another ends with the same hash.</summary>
public sealed partial class RecordReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [GeneratedRegex(@"^run hash ([0-9a-f]{16}) \((.*)\)$", RegexOptions.Multiline)]
    private static partial Regex HashLine();

    private static (string Hash, string Counters) HashOf(AppRunner.Result r)
    {
        Assert.True(r.ExitCode == 0, r.Stderr);
        var m = HashLine().Match(r.Stdout);
        Assert.True(m.Success, "no run hash in: " + r.Stdout);
        return (m.Groups[1].Value, m.Groups[2].Value);
    }

    private AppRunner.Result Play(string name, string script, params string[] more) =>
        AppRunner.Run(Path.Combine(_dir, name), ["--headless", "--mission", "race:1", "--script", script, "--print-run-hash", .. more]);

    [Fact]
    public void A_recorded_run_of_race_1_replays_to_the_same_hash_and_a_changed_one_does_not()
    {
        // Down the first street, a turn, on again, a handbrake stop: keys held, pressed and let go.
        var script = AppRunner.WriteScript(_dir, "wait 3\nhold W 8\nhold D 0.6\nhold W 4\nhold Space 0.5\nwait 1\n");
        var recording = Path.Combine(_dir, "race1.rec");

        var recorded = HashOf(Play("first", script, "--record", recording));
        var text = File.ReadAllText(recording);
        Assert.Contains("frame ", text);
        Assert.Contains("keys=W", text);
        Assert.StartsWith("checkpoints 1 ", recorded.Counters);

        var replayed = HashOf(Play("second", recording));
        Assert.Equal(recorded, replayed);

        // The same run with the turn to the other side is another run.
        var changed = Path.Combine(_dir, "changed.rec");
        File.WriteAllText(changed, text.Replace("keys=D", "keys=A", StringComparison.Ordinal).Replace("down=D", "down=A", StringComparison.Ordinal).Replace("up=D", "up=A", StringComparison.Ordinal));
        Assert.NotEqual(recorded.Hash, HashOf(Play("third", changed)).Hash);
    }
}
