/*
 * Reads a run's data folder once, in the constructor, and offers the results to the play tests as
 * plain values. The store becomes a snapshot, the log an array of lines, and the analytics file is
 * split into progression events and purchase items. Build it after the game has exited, because
 * nothing is read again later. The lookup helpers throw a test failure when a key or log line is
 * missing, so a test never goes on with a default value.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using CarMissions.Engine;

namespace CarMissions.Tests;

/// <summary>What a finished run left in its data folder: the store, the debug log and the analytics lines.</summary>
internal sealed class PlayRecord
{
    public PlayRecord(string dataDir)
    {
        // Both are closed at the end of this block, the store before the log it was given; the
        // snapshot is what remains in use.
        using (var log = new DebugLog())
        using (var store = SqlitePreferencesStore.Open(Path.Combine(dataDir, SqlitePreferencesStore.FileName), log))
        {
            Prefs = store.Snapshot();
        }
        // A missing log throws here, while a missing analytics file below just means no events.
        LogLines = File.ReadAllLines(Path.Combine(dataDir, "log.txt"));
        var analytics = Path.Combine(dataDir, "analytics.jsonl");
        var lines = File.Exists(analytics) ? File.ReadAllLines(analytics) : [];
        // Purchase lines are told apart by their opening text, so this relies on "business" being
        // the first property. Whatever else is in the file must parse as a progression event.
        Events = [.. lines.Where(l => !l.StartsWith("{\"business\"", StringComparison.Ordinal)).Select(Event.Parse)];
        BusinessItems = [.. lines.Where(l => l.StartsWith("{\"business\"", StringComparison.Ordinal)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("business").GetString()!)];
    }

    public IReadOnlyDictionary<string, PrefValue> Prefs { get; }

    /// <summary>
    /// The stored type must match as well: a float under this key fails just like a missing key.
    /// </summary>
    public int Int(string key) => Prefs.TryGetValue(key, out var v) && v.Type == PrefType.Int ? v.Int : throw new Xunit.Sdk.XunitException($"no int {key} in the store");

    public float Float(string key) => Prefs.TryGetValue(key, out var v) && v.Type == PrefType.Float ? v.Float : throw new Xunit.Sdk.XunitException($"no float {key} in the store");

    public string[] LogLines { get; }

    public Event[] Events { get; }

    /// <summary>The item of each business (purchase) line, in order.</summary>
    public string[] BusinessItems { get; }

    /// <summary>The first capture of the first log line that matches <paramref name="pattern"/> in full.</summary>
    public string Logged(string pattern)
    {
        foreach (var line in LogLines)
        {
            // The pattern is anchored at both ends, so it has to cover the whole line and hold a
            // capture group. For example, totalCoins(\d+) on the line totalCoins150 returns 150.
            var m = Regex.Match(line, "^" + pattern + "$");
            if (m.Success) return m.Groups[1].Value;
        }
        throw new Xunit.Sdk.XunitException($"no log line matches {pattern}");
    }

    public int LoggedInt(string pattern) => int.Parse(Logged(pattern), CultureInfo.InvariantCulture);

    public float LoggedFloat(string pattern) => float.Parse(Logged(pattern), CultureInfo.InvariantCulture);

    public IEnumerable<string> ScenesLoaded => LogLines.Where(l => l.StartsWith("Scene loaded: ", StringComparison.Ordinal)).Select(l => l["Scene loaded: ".Length..]);

    /// <summary>One analytics line; Keys lists the JSON properties in the order they were written.</summary>
    public sealed record Event(string Status, string P1, string P2, int? Score, string[] Keys)
    {
        public static Event Parse(string line)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var keys = root.EnumerateObject().Select(p => p.Name).ToArray();
            // Null tells a line without a score from one with a score of 0.
            int? score = root.TryGetProperty("score", out var s) ? s.GetInt32() : null;
            // The result is dropped on purpose: the call throws, and so fails the test, when the
            // time is missing or malformed.
            DateTimeOffset.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture);
            return new Event(root.GetProperty("status").GetString()!, root.GetProperty("progression01").GetString()!, root.GetProperty("progression02").GetString()!, score, keys);
        }

        /// <summary>
        /// Tests compare this text, for example "complete CAREER LEVEL1 500" or "start CAREER
        /// LEVEL1". Record equality would compare the Keys arrays by reference, so two events
        /// parsed from equal lines would differ.
        /// </summary>
        public override string ToString() => $"{Status} {P1} {P2}" + (Score is { } n ? $" {n}" : "");
    }
}
