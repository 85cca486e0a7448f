using System.Text;
using System.Text.Json;

namespace CarMissions.Bench;

internal static class Table
{
    public static string Render(Dictionary<string, object> report)
    {
        var doc = JsonDocument.Parse(JsonSerializer.Serialize(report));
        var r = doc.RootElement;
        var sb = new StringBuilder();
        sb.AppendLine($"Car Missions benchmark {r.GetProperty("date")} (load {r.GetProperty("machine").GetProperty("load")}); medians of interleaved rounds");
        if (!r.TryGetProperty("store", out var s) || !r.TryGetProperty("physics", out _) || !r.TryGetProperty("scaling", out _) ||
            !r.TryGetProperty("missions", out _) || !r.TryGetProperty("startup", out _) || !r.TryGetProperty("window", out _))
        {
            return JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        }
        sb.AppendLine($"store set {s.GetProperty("setMs")} ms ({s.GetProperty("journalMode")}), raw WAL full {s.GetProperty("rawWalFullMs")} ms, WAL normal {s.GetProperty("rawWalNormalMs")} ms, rollback journal {s.GetProperty("rawRollbackJournalFullMs")} ms; ratio {s.GetProperty("ratioToWalFull")}; get {s.GetProperty("getNs")} ns");
        sb.AppendLine();
        sb.AppendLine($"{"physics",-22} {"ours settle",12} {"raw",9} {"ratio",6} {"ours rest",10} {"raw",8} {"ratio",6}");
        foreach (var p in r.GetProperty("physics").EnumerateArray().Concat(r.GetProperty("scaling").GetProperty("bricks").EnumerateArray()))
        {
            sb.AppendLine($"{p.GetProperty("bricks")} bricks + {p.GetProperty("staticBoxes")} static".PadRight(22) +
                $" {p.GetProperty("oursSettlingUs"),12} {p.GetProperty("rawSettlingUs"),9} {p.GetProperty("settlingRatio"),6} {p.GetProperty("oursRestUs"),10} {p.GetProperty("rawRestUs"),8} {p.GetProperty("restRatio"),6}");
        }
        sb.AppendLine();
        var m = r.GetProperty("missions");
        sb.AppendLine($"missions headless, {m.GetProperty("secondsOfGameTime")} s each; peak working set {m.GetProperty("peakWorkingSetMiB")} MiB; median game/wall {m.GetProperty("medianGameToWall")}x");
        sb.AppendLine($"{"mission",-13} {"load ms",8} {"frame p50/p95/p99/max us",28} {"logic p50/p99",14} {"physics p50/p99",16} {"draw list p50/p99",18} {"x real",7} {"B/frame",8}");
        foreach (var row in m.GetProperty("rows").EnumerateArray())
        {
            string P(string k, bool all = false)
            {
                var e = row.GetProperty(k);
                return all ? $"{e.GetProperty("p50")}/{e.GetProperty("p95")}/{e.GetProperty("p99")}/{e.GetProperty("max")}" : $"{e.GetProperty("p50")}/{e.GetProperty("p99")}";
            }
            sb.AppendLine($"{row.GetProperty("mission").GetString(),-13} {row.GetProperty("sceneLoadMs"),8} {P("frameUs", true),28} {P("logicUs"),14} {P("physicsUs"),16} {P("drawListUs"),18} {row.GetProperty("gameToWall"),7} {row.GetProperty("bytesPerFrame"),8}");
        }
        sb.AppendLine();
        sb.AppendLine("startup " + r.GetProperty("startup"));
        sb.AppendLine("window " + r.GetProperty("window"));
        return sb.ToString();
    }
}
