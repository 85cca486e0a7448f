/*
 * Measures start-up in two ways: wall time of whole child processes through Repo.TimeProcess, and
 * figures the game writes to log.txt in its data folder, which Logged pulls out with the regexes
 * at the end of the class. Run alternates the game with this executable's own --bare and
 * --bare-window modes, then calls MissionLoad, which drives the game by a script of clicks. Logs
 * must be read before the finally blocks delete the temporary folders. BareWindow is the windowed
 * baseline that the --bare-window child process runs.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace CarMissions.Bench;

// Process start to the first frame and exit, the game beside a bare program (headless) and a bare
// Raylib-cs window (when a display exists), taking turns; the game's own start-up timeline; and the
// menu to a mission's first frame, from the click on the garage's start button.
internal static partial class StartupBench
{
    // Main menu, challenges, level 1, the garage's start: challenge 1 is the first load of the town.
    private const string ToMission = "wait 0.3\nclick ChallengesButton\nwait 0.3\nclick Level1\nwait 0.3\nclick StartButton\nwait 0.5\nexpect-scene Mission\n";

    public static object Run(string root, bool quick)
    {
        var game = Repo.GameExe(root);
        var self = Environment.ProcessPath!;
        // Odd counts, so the median is one real run and not an average of two.
        var runs = quick ? 3 : 7;
        var data = Directory.CreateTempSubdirectory("carmissions-start-").FullName;
        // Separate folders keep the headless and windowed logs apart, so Logged can't mix their
        // figures.
        var dataH = Path.Combine(data, "headless");
        var dataW = Path.Combine(data, "window");
        try
        {
            var headless = new List<double>();
            var bare = new List<double>();
            var window = new List<double>();
            var bareWindow = new List<double>();
            // One round more than is counted: a quick run makes 4 rounds and keeps 3, because
            // round 0 only warms up the disk caches.
            for (var i = 0; i < runs + 1; i++)
            {
                var h = Repo.TimeProcess(game, ["--headless", "--frames", "1", "--data-dir", dataH]);
                var b = Repo.TimeProcess(self, ["--bare"]);
                if (i > 0) { headless.Add(h); bare.Add(b); }
                // Without a display the window lists stay empty, and their figures are reported as
                // null.
                if (!Repo.HasDisplay) continue;
                var w = Repo.TimeProcess(game, ["--frames", "1", "--data-dir", dataW]);
                var bw = Repo.TimeProcess(self, ["--bare-window"]);
                if (i > 0) { window.Add(w); bareWindow.Add(bw); }
            }
            return new
            {
                runs,
                note = "wall seconds from process start to exit after the first frame (the warm-up run is not counted); " +
                       "...FirstFrameMs: the game's own log, process start to the first frame drawn; missionLoad: the garage's start click to the mission's first frame",
                headlessS = Math.Round(Repo.Median(headless), 3),
                bareDotnetS = Math.Round(Repo.Median(bare), 3),
                headlessRatio = Math.Round(Repo.Median(headless) / Repo.Median(bare), 1),
                headlessFirstFrameMs = Logged(dataH, StartupLine(), skipFirst: true),
                windowS = window.Count > 0 ? Math.Round(Repo.Median(window), 3) : (double?)null,
                bareWindowS = bareWindow.Count > 0 ? Math.Round(Repo.Median(bareWindow), 3) : (double?)null,
                windowRatio = window.Count > 0 ? Math.Round(Repo.Median(window) / Repo.Median(bareWindow), 2) : (double?)null,
                windowFirstFrameMs = Repo.HasDisplay ? Logged(dataW, StartupLine(), skipFirst: true) : null,
                firstFrameInLoopMs = Logged(dataH, FirstFrameLine(), skipFirst: true),
                missionLoad = MissionLoad(game, data, quick ? 2 : 5),
            };
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // Headless and in the window in turns, each run from a fresh data folder (a first session).
    private static object MissionLoad(string game, string data, int runs)
    {
        var script = Path.Combine(data, "to-mission.txt");
        // Lives in the shared folder, so Run's cleanup removes it after the last load.
        File.WriteAllText(script, ToMission);
        var env = new Dictionary<string, string> { ["CARMISSIONS_PUSH_PROMPT"] = "deny" };
        var headless = new List<double>();
        var window = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            headless.AddRange(Load(["--headless"]));
            if (Repo.HasDisplay) window.AddRange(Load([]));
        }
        return new
        {
            mission = "challenge 1",
            headlessMs = headless.Count > 0 ? Math.Round(Repo.Median(headless), 1) : (double?)null,
            windowMs = window.Count > 0 ? Math.Round(Repo.Median(window), 1) : (double?)null,
        };

        // Yields one figure, or none when the log has no mission line, so a run that didn't get
        // there drops out of the median instead of counting as zero.
        IEnumerable<double> Load(string[] flags)
        {
            var dir = Directory.CreateTempSubdirectory("carmissions-load-").FullName;
            try
            {
                // The wall time is ignored here, as it includes the script's waits; the figure
                // comes from the log.
                Repo.TimeProcess(game, [.. flags, "--script", script, "--data-dir", dir, "--config-dir", Path.Combine(dir, "config")], env);
                return Logged(dir, MissionLine(), skipFirst: false) is { } ms ? [ms] : [];
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>The median of a logged figure over the runs in the folder's log, the warm-up run left out.</summary>
    private static double? Logged(string dataDir, Regex line, bool skipFirst)
    {
        var log = Path.Combine(dataDir, "log.txt");
        if (!File.Exists(log)) return null;
        var values = File.ReadAllLines(log).Select(l => line.Match(l)).Where(m => m.Success).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        // Drops the warm-up's line, but keeps a lone value so that there is still a figure. Logged
        // values 900, 400, 420, 410 become 400, 420, 410, with median 410.
        if (skipFirst && values.Count > 1) values.RemoveAt(0);
        return values.Count > 0 ? Repo.Median(values) : null;
    }

    /// <summary>
    /// These three patterns have to follow the wording of the game's log: a line that no longer
    /// matches gives a null figure, not an error. Group 1 must stay the number, since Logged parses
    /// it.
    /// </summary>
    [GeneratedRegex(@"first frame after (\d+) ms")]
    private static partial Regex FirstFrameLine();

    /// <summary>
    /// The .* skips whatever stands between the heading and the first-frame figure.
    /// </summary>
    [GeneratedRegex(@"Start-up ms from process start:.* first frame (\d+)")]
    private static partial Regex StartupLine();

    [GeneratedRegex(@"Scene Mission drawn (\d+) ms after it was asked for")]
    private static partial Regex MissionLine();
}

/// <summary>
/// The least a windowed program does: open, draw one cleared frame, close. Anything added here
/// raises the baseline and lowers windowRatio.
/// </summary>
internal static class BareWindow
{
    public static int Run()
    {
        // Set before InitWindow, which would otherwise log its set-up messages.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        Raylib_cs.Raylib.InitWindow(1280, 720, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }
}
