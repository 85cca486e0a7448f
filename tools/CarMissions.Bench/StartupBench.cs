using System.Text.RegularExpressions;

namespace CarMissions.Bench;

// Process start to the first frame and exit, the game beside a bare program (headless) and a bare
// Raylib-cs window (when a display exists), taking turns.
internal static partial class StartupBench
{
    public static object Run(string root, bool quick)
    {
        var game = Repo.GameExe(root);
        var self = Environment.ProcessPath!;
        var runs = quick ? 3 : 7;
        var data = Directory.CreateTempSubdirectory("carmissions-start-").FullName;
        try
        {
            var headless = new List<double>();
            var bare = new List<double>();
            var window = new List<double>();
            var bareWindow = new List<double>();
            for (var i = 0; i < runs + 1; i++)
            {
                var h = Repo.TimeProcess(game, ["--headless", "--frames", "1", "--data-dir", data]);
                var b = Repo.TimeProcess(self, ["--bare"]);
                if (i > 0) { headless.Add(h); bare.Add(b); }
                if (!Repo.HasDisplay) continue;
                var w = Repo.TimeProcess(game, ["--frames", "1", "--data-dir", data]);
                var bw = Repo.TimeProcess(self, ["--bare-window"]);
                if (i > 0) { window.Add(w); bareWindow.Add(bw); }
            }
            return new
            {
                runs,
                note = "wall seconds from process start to exit after the first frame (the warm-up run is not counted)",
                headlessS = Math.Round(Repo.Median(headless), 3),
                bareDotnetS = Math.Round(Repo.Median(bare), 3),
                headlessRatio = Math.Round(Repo.Median(headless) / Repo.Median(bare), 1),
                windowS = window.Count > 0 ? Math.Round(Repo.Median(window), 3) : (double?)null,
                bareWindowS = bareWindow.Count > 0 ? Math.Round(Repo.Median(bareWindow), 3) : (double?)null,
                windowRatio = window.Count > 0 ? Math.Round(Repo.Median(window) / Repo.Median(bareWindow), 2) : (double?)null,
                firstFrameInLoopMs = FirstFrame(Path.Combine(data, "log.txt")),
            };
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static double? FirstFrame(string log)
    {
        if (!File.Exists(log)) return null;
        var values = File.ReadAllLines(log).Select(l => FirstFrameLine().Match(l)).Where(m => m.Success).Select(m => double.Parse(m.Groups[1].Value)).ToList();
        return values.Count > 0 ? Repo.Median(values) : null;
    }

    [GeneratedRegex(@"first frame after (\d+) ms")]
    private static partial Regex FirstFrameLine();
}

internal static class BareWindow
{
    public static int Run()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        Raylib_cs.Raylib.InitWindow(1280, 720, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }
}
