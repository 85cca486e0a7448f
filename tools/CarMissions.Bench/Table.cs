/*
 * Turns the benchmark report into fixed-width text. Render serialises the dictionary to JSON and
 * reads it back, so a section is found by its key and a figure by its property name, whatever C#
 * type produced them. Sections are appended to one shared StringBuilder in a fixed order and
 * skipped when their key is absent. All and Whole join a set of percentiles into one cell, and
 * Window prints the window section, including missions that failed.
 */
using System.Text;
using System.Text.Json;

namespace CarMissions.Bench;

// The report as a readable table; sections left out of the run (--only) are left out here too.
internal static class Table
{
    public static string Render(Dictionary<string, object> report)
    {
        // The values are typed object, so they are written by their runtime type under their
        // declared names. Renaming a report property therefore breaks the GetProperty call that
        // reads it here, which throws on a missing name.
        var doc = JsonDocument.Parse(JsonSerializer.Serialize(report));
        var r = doc.RootElement;
        var sb = new StringBuilder();
        sb.AppendLine($"Car Missions benchmark {r.GetProperty("date")} (load {r.GetProperty("machine").GetProperty("load")}); medians of interleaved rounds");
        if (r.TryGetProperty("store", out var s))
        {
            sb.AppendLine($"store set {s.GetProperty("setMs")} ms ({s.GetProperty("journalMode")}), raw WAL full {s.GetProperty("rawWalFullMs")} ms, WAL normal {s.GetProperty("rawWalNormalMs")} ms, rollback journal {s.GetProperty("rawRollbackJournalFullMs")} ms; ratio {s.GetProperty("ratioToWalFull")}; get {s.GetProperty("getNs")} ns");
            sb.AppendLine();
        }
        var physics = new List<JsonElement>();
        if (r.TryGetProperty("physics", out var ph)) physics.AddRange(ph.EnumerateArray());
        // The scaling rows have the same properties as the physics rows, so they join the same
        // list and print under one header.
        if (r.TryGetProperty("scaling", out var sc)) physics.AddRange(sc.GetProperty("bricks").EnumerateArray());
        if (physics.Count > 0)
        {
            sb.AppendLine($"{"physics",-22} {"ours settle",12} {"raw",9} {"ratio",6} {"ours rest",10} {"raw",8} {"ratio",6}");
            foreach (var p in physics)
            {
                // The label is joined first and then padded to the header's 22 characters; a
                // longer one is not cut but pushes its row's figures to the right.
                sb.AppendLine($"{p.GetProperty("bricks")} bricks + {p.GetProperty("staticBoxes")} static".PadRight(22) +
                    $" {p.GetProperty("oursSettlingUs"),12} {p.GetProperty("rawSettlingUs"),9} {p.GetProperty("settlingRatio"),6} {p.GetProperty("oursRestUs"),10} {p.GetProperty("rawRestUs"),8} {p.GetProperty("restRatio"),6}");
            }
            sb.AppendLine();
        }
        if (r.TryGetProperty("missions", out var m))
        {
            sb.AppendLine($"missions headless, {m.GetProperty("secondsOfGameTime")} s each; peak working set {m.GetProperty("peakWorkingSetMiB")} MiB; median game/wall {m.GetProperty("medianGameToWall")}x");
            sb.AppendLine($"{"mission",-13} {"load ms",8} {"frame p50/p95/p99/max us",28} {"logic p50/p99",14} {"physics p50/p99",16} {"draw list p50/p99",18} {"x real",7} {"B/frame",8}");
            foreach (var row in m.GetProperty("rows").EnumerateArray())
            {
                // A JsonElement prints a number with the digits it has in the JSON, so the cell
                // keeps the report's own rounding.
                string P(string k, bool all = false) => all ? All(row.GetProperty(k)) : $"{row.GetProperty(k).GetProperty("p50")}/{row.GetProperty(k).GetProperty("p99")}";
                sb.AppendLine($"{row.GetProperty("mission").GetString(),-13} {row.GetProperty("sceneLoadMs"),8} {P("frameUs", true),28} {P("logicUs"),14} {P("physicsUs"),16} {P("drawListUs"),18} {row.GetProperty("gameToWall"),7} {row.GetProperty("bytesPerFrame"),8}");
            }
            sb.AppendLine();
        }
        if (r.TryGetProperty("startup", out var st)) sb.AppendLine("startup " + st);
        if (r.TryGetProperty("window", out var w)) Window(sb, w);
        return sb.ToString();
    }

    private static string All(JsonElement e) => $"{e.GetProperty("p50")}/{e.GetProperty("p95")}/{e.GetProperty("p99")}/{e.GetProperty("max")}";

    /// <summary>
    /// Rounds to whole microseconds to keep the cells narrow: 16666.7 prints as 16667. The draw
    /// ratios go through All instead, because their decimals matter.
    /// </summary>
    private static string Whole(JsonElement e) => $"{e.GetProperty("p50").GetDouble():F0}/{e.GetProperty("p95").GetDouble():F0}/{e.GetProperty("p99").GetDouble():F0}/{e.GetProperty("max").GetDouble():F0}";

    private static void Window(StringBuilder sb, JsonElement w)
    {
        // A skipped run gives an object without rows; it is printed as its JSON, reason included.
        if (!w.TryGetProperty("rows", out var rows))
        {
            sb.AppendLine("window " + w);
            return;
        }
        sb.AppendLine($"window 1280x720 ({w.GetProperty("display")}), {w.GetProperty("secondsOfGameTime")} s each, {w.GetProperty("rounds")} rounds; us a frame, p50/p95/p99/max; drawing = shadow pass and 3D view; ratio = drawing / bare replay");
        sb.AppendLine($"{"mission",-13} {"frame",26} {"fps",5} {"logic",22} {"physics",22} {"build",22} {"drawing",26} {"replay",26} {"ratio",20} {"UI+swap",24} {"MiB",6} {"bare",6}");
        foreach (var row in rows.EnumerateArray())
        {
            var mission = row.GetProperty("mission").GetString();
            // A failed mission's row carries just its name and the message, so reading the figure
            // columns from it would throw.
            if (row.TryGetProperty("failed", out var why))
            {
                sb.AppendLine($"{mission,-13} failed: {why.GetString()}");
                continue;
            }
            sb.AppendLine($"{mission,-13} {Whole(row.GetProperty("frameUs")),26} {row.GetProperty("fpsAtP50"),5} {Whole(row.GetProperty("logicUs")),22} {Whole(row.GetProperty("physicsUs")),22} " +
                $"{Whole(row.GetProperty("buildUs")),22} {Whole(row.GetProperty("drawUs")),26} {Whole(row.GetProperty("replayDrawUs")),26} {All(row.GetProperty("drawRatio")),20} {Whole(row.GetProperty("uiUs")),24} " +
                $"{row.GetProperty("peakMiB"),6} {row.GetProperty("replayPeakMiB"),6}");
        }
    }
}
