/*
 * Measures the game's frame cost in a real window beside a bare replay of the same draw lists. Run
 * checks that a display and the replay tool exist, then hands each mission a temporary directory
 * and calls RunOne, which alternates game and replay processes. The game's CSV comes back through
 * FrameLogFile and the replay's JSON through ReplayResult; both are reduced to Split, the
 * percentile set that the ratios are built from. The directory holds the recording shared by a
 * mission's rounds, so it is deleted only once they are over.
 */
using System.Diagnostics;
using System.Globalization;
using CarMissions.Game;

namespace CarMissions.Bench;

// The window: each mission plays its seconds of game time with the autopilot at a fixed 1/60 s step,
// uncapped, writing every frame's cost split (--frame-log) and, in the first round, its draw lists
// (--draw-lists); the bare Raylib-cs replay then draws the same frames. Rounds take turns (game, replay,
// game, replay) so the machine's noise hits both alike. Without a display it runs under xvfb-run.
internal static class WindowBench
{
    /// <summary>
    /// Passed to xvfb-run as a single argument after -s; its size has to fit the 1280x720 window
    /// that RunOne asks for.
    /// </summary>
    private const string Screen = "-screen 0 1280x720x24";

    public static object Run(string root, bool quick, string? missionList)
    {
        // Null means the programs start directly; otherwise it is the full path of the wrapper
        // that Run puts in front of them.
        var wrap = Repo.HasDisplay ? null : FindOnPath("xvfb-run");
        if (!Repo.HasDisplay && wrap is null) return new { skipped = "no display and no xvfb-run" };
        var game = Repo.GameExe(root);
        var replay = Repo.ReplayExe(root);
        if (!File.Exists(replay)) return new { skipped = "no replay tool at " + replay + " (build tools/CarMissions.DrawReplay in Release)" };
        var seconds = quick ? 10 : 30;
        var rounds = quick ? 1 : 2;
        var missions = Missions(missionList, quick);
        var rows = new List<object>();
        foreach (var mission in missions)
        {
            var dir = Directory.CreateTempSubdirectory("carmissions-window-").FullName;
            try
            {
                rows.Add(RunOne(mission, game, replay, wrap, dir, seconds, rounds));
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException or FormatException)
            {
                // One mission's failure becomes a row with the message, and the loop goes on to
                // the next mission.
                Console.Error.WriteLine($"  {mission}: {ex.Message}");
                rows.Add(new { mission, failed = ex.Message });
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
        return new
        {
            secondsOfGameTime = seconds,
            rounds,
            display = Repo.HasDisplay ? Environment.GetEnvironmentVariable("DISPLAY") : "xvfb-run " + Screen,
            note = "window 1280x720, autopilot, fixed 1/60 s step, no frame cap; microseconds a frame, the first frame (load, merge, uploads) left out; " +
                   "drawUs is the shadow pass and the 3D view up to glFinish (the frame log waits for the GL there, so the split means something on a software GL), " +
                   "uiUs the UI's list and drawing, the swap and the rest of the loop, waited for at the next frame's start; replayDrawUs is the bare Raylib-cs replay of the same recorded draw lists, " +
                   "the same passes to glFinish, replaySwapUs its swap to glFinish; recordUs is left out of frameUs; firstFrameMs is the loop's first frame " +
                   "(the town's merge and the uploads; the mission's load before the loop is not in it); peakMiB is the game process's VmHWM at exit in a run without recording",
            rows,
        };
    }

    /// <summary>
    /// An explicit list wins over quick: "race:2, diamonds" gives those two, trimmed and without
    /// empty entries. The exact word "all" expands to the numbered challenges and races, counted
    /// from 1, and then diamonds.
    /// </summary>
    internal static IReadOnlyList<string> Missions(string? list, bool quick)
    {
        if (list == "all")
        {
            var all = new List<string>();
            for (var n = 1; n <= MissionCounts.Levels; n++) all.Add($"challenge:{n}");
            for (var n = 1; n <= MissionCounts.Races; n++) all.Add($"race:{n}");
            all.Add("diamonds");
            return all;
        }
        if (list is not null) return list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return quick ? ["diamonds"] : ["diamonds", "challenge:1", "race:1"];
    }

    private static object RunOne(string mission, string game, string replay, string? wrap, string dir, int seconds, int rounds)
    {
        var draws = Path.Combine(dir, "draws.cmdl");
        var shot = Path.Combine(dir, "replay.png");
        var logs = new List<FrameLogFile>();
        var replays = new List<ReplayResult>();
        for (var round = 0; round < rounds; round++)
        {
            var log = Path.Combine(dir, $"frames{round}.csv");
            var data = Path.Combine(dir, $"data{round}");
            // At 60 steps a second, 10 seconds need 600 frames; the extra one makes up for the
            // first frame, which is dropped from the figures.
            List<string> args = ["--mission", mission, "--autopilot", "--frames", (seconds * 60 + 1).ToString(CultureInfo.InvariantCulture),
                "--width", "1280", "--height", "720", "--windowed", "--data-dir", data, "--config-dir", data, "--frame-log", log];
            // Only the first round records: the later ones are the game's cost without the recording's.
            if (round == 0) args.AddRange(["--draw-lists", draws]);
            // The game has to run before the replay: round 0 writes the recording that this and
            // later rounds replay.
            Run(wrap, game, args);
            logs.Add(FrameLogFile.Read(log));
            replays.Add(ReplayResult.Parse(Run(wrap, replay, [draws])));
        }
        // Frames of all rounds are pooled before the percentiles are taken, without each log's
        // first: two rounds of 30 seconds give 3600 rows.
        var rows = logs.SelectMany(l => l.Rows.Skip(1)).ToList();
        Split Col(Func<FrameLogFile.Row, double> f) => Split.Of(rows.Select(f));
        var draw = Col(r => r.Draw);
        // The replay reports percentiles, not frames, so its rounds cannot be pooled like the
        // game's; the median of each percentile is taken instead.
        var replayDraw = Split.Median(replays.Select(r => r.DrawUs));
        var frame = Col(r => r.Total);
        // Recording adds to the process's memory, so round 0 counts only when it is the sole
        // round, as in a quick run.
        var memory = logs.Count > 1 ? logs.Skip(1).Max(l => l.PeakBytes) : logs[0].PeakBytes;
        // The property names become the JSON keys that Table reads. The frame rate is a million
        // microseconds over the median frame, so 4000 us gives 250. The recording cost is taken
        // from round 0 alone, the one that records.
        var row = new
        {
            mission,
            frames = rows.Count,
            renderer = logs[0].Renderer,
            firstFrameMs = Repo.R(Repo.Median(logs.Select(l => l.Rows[0].Total / 1000))),
            fpsAtP50 = Repo.R(1e6 / frame.p50),
            frameUs = frame,
            logicUs = Col(r => r.Logic),
            physicsUs = Col(r => r.Physics),
            buildUs = Col(r => r.Build),
            drawUs = draw,
            uiUs = Col(r => r.Ui),
            inputUs = Col(r => r.Input),
            recordUs = Split.Of(logs[0].Rows.Skip(1).Select(r => r.Record)),
            replayDrawUs = replayDraw,
            replaySwapUs = Split.Median(replays.Select(r => r.SwapUs)),
            drawRatio = draw.Over(replayDraw),
            peakMiB = MiB(memory),
            peakMiBRecording = MiB(logs[0].PeakBytes),
            replayPeakMiB = MiB(replays.Max(r => r.PeakBytes)),
        };
        Console.Error.WriteLine($"  {mission,-14} frame p50 {frame.p50,7:F0} us, 3D p50 {draw.p50,7:F0} us, replay p50 {replayDraw.p50,7:F0} us ({row.drawRatio.p50}x), UI and swap {row.uiUs.p50,6:F0} us, peak {row.peakMiB} MiB");
        return row;
    }

    private static double MiB(long bytes) => Math.Round(bytes / 1048576.0, 1);

    /// <summary>Runs a window program (under xvfb-run when <paramref name="wrap"/> is set) and returns its standard output.</summary>
    private static string Run(string? wrap, string exe, List<string> args)
    {
        // Standard output is the caller's result, as the replay prints its JSON there; standard
        // error is kept for the failure message.
        var psi = new ProcessStartInfo(wrap ?? exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (wrap is not null)
        {
            // The wrapper's own options and the program's path must come before the program's
            // arguments.
            foreach (var a in (string[])["-a", "-s", Screen, exe]) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + exe);
        // Both streams are read while the process runs. Waiting for the exit first could hang,
        // since a child blocks once a pipe nobody reads is full.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            // Under the wrapper the game is a child process, so killing the wrapper alone would
            // leave it running.
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(exe)} did not finish in 20 minutes");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited with {p.ExitCode}: {Last(err.Result)}");
        return output.Result;
    }

    /// <summary>
    /// Keeps the end of the text, at most 400 characters, where the reason for a failed exit is
    /// likely to stand.
    /// </summary>
    private static string Last(string text) => text.Length > 400 ? text[^400..] : text;

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// The lower-case names are serialised as they stand: Table looks up the same keys, and
    /// ReplayResult reads them from the replay's output.
    /// </summary>
    internal sealed record Split(double p50, double p95, double p99, double max)
    {
        public static Split Of(IEnumerable<double> values)
        {
            // Sorted in ascending order for the percentile lookup, which also makes the last
            // element the maximum; with no values the maximum is NaN.
            var a = values.OrderBy(v => v).ToArray();
            return new Split(Repo.R(Repo.Percentile(a, 50)), Repo.R(Repo.Percentile(a, 95)), Repo.R(Repo.Percentile(a, 99)), Repo.R(a.Length > 0 ? a[^1] : double.NaN));
        }

        /// <summary>
        /// Each percentile is the median over the rounds, but max is the largest of them, so a
        /// single spike stays visible. The list must not be empty.
        /// </summary>
        public static Split Median(IEnumerable<Split> rounds)
        {
            var list = rounds.ToList();
            return new Split(Repo.Median(list.Select(s => s.p50)), Repo.Median(list.Select(s => s.p95)), Repo.Median(list.Select(s => s.p99)), list.Max(s => s.max));
        }

        /// <summary>
        /// Divides percentile by percentile: a p95 of 300 over a p95 of 200 gives 1.5. This
        /// compares two distributions and is not the p95 of frame-by-frame ratios. A divisor of
        /// zero or less gives NaN.
        /// </summary>
        public Split Over(Split b) => new(Ratio(p50, b.p50), Ratio(p95, b.p95), Ratio(p99, b.p99), Ratio(max, b.max));

        private static double Ratio(double a, double b) => b > 0 ? Math.Round(a / b, 2) : double.NaN;
    }

    /// <summary>The game's --frame-log CSV.</summary>
    internal sealed class FrameLogFile
    {
        public sealed record Row(double Input, double Logic, double Physics, double Build, double Record, double Draw, double Ui, double Total);

        public List<Row> Rows { get; } = [];
        public long PeakBytes { get; private set; }
        public string Renderer { get; private set; } = "";

        public static FrameLogFile Read(string path)
        {
            var log = new FrameLogFile();
            foreach (var line in File.ReadLines(path))
            {
                // The slices start right after the prefixes, which are 12 and 11 characters long
                // with their closing space.
                if (line.StartsWith("# peakBytes ", StringComparison.Ordinal)) log.PeakBytes = long.Parse(line[12..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("# renderer ", StringComparison.Ordinal)) log.Renderer = line[11..];
                // Data rows start with a digit, so this also drops the header and the lines
                // beginning with #. Column 0 is not stored; columns 1 to 8 fill Row in order.
                if (line.Length == 0 || !char.IsAsciiDigit(line[0])) continue;
                var f = line.Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                log.Rows.Add(new Row(f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8]));
            }
            // RunOne leaves the first row out, so one row alone would leave nothing to measure.
            if (log.Rows.Count < 2) throw new InvalidDataException($"frame log {path} holds {log.Rows.Count} frames");
            return log;
        }
    }

    private sealed record ReplayResult(Split DrawUs, Split SwapUs, long PeakBytes)
    {
        /// <summary>
        /// The whole standard output must be one JSON document. The numbers are copied out before
        /// the document is disposed.
        /// </summary>
        public static ReplayResult Parse(string json)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            var r = doc.RootElement;
            static Split Read(System.Text.Json.JsonElement d) =>
                new(d.GetProperty("p50").GetDouble(), d.GetProperty("p95").GetDouble(), d.GetProperty("p99").GetDouble(), d.GetProperty("max").GetDouble());
            return new ReplayResult(Read(r.GetProperty("drawUs")), Read(r.GetProperty("swapUs")), r.GetProperty("peakBytes").GetInt64());
        }
    }
}
