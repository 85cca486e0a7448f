/*
 * Holds what the benches share: finding the repository and its executables, timing or capturing
 * child processes, and reducing samples to medians and percentiles. Its only state is Game, which
 * overrides the default build path in GameExe and so must be set before a bench asks for it. The
 * statistics give NaN on empty input instead of throwing.
 */
using System.Diagnostics;

namespace CarMissions.Bench;

internal static class Repo
{
    /// <summary>
    /// Climbs from the executable's folder, not the current directory, so it doesn't matter where
    /// the tool is started from.
    /// </summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CarMissions.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no CarMissions.slnx above " + AppContext.BaseDirectory);
    }

    public static string Content(string root) => Path.Combine(root, "content");

    public static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "";

    public static double Median(IEnumerable<double> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        if (a.Length == 0) return double.NaN;
        // An even count averages the middle two: 1, 3, 5, 9 gives (3 + 5) / 2 = 4.
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return double.NaN;
        // Nearest rank, so the result is a measured value: with 10 samples p95 gives ceil(9.5) - 1
        // = 9, the last one. The caller must pass the array sorted ascending; the clamp covers p =
        // 0, which would give -1.
        var i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public static object Percentiles(IEnumerable<double> microseconds)
    {
        var a = microseconds.OrderBy(v => v).ToArray();
        return new { p50 = R(Percentile(a, 50)), p95 = R(Percentile(a, 95)), p99 = R(Percentile(a, 99)), max = R(a.Length > 0 ? a[^1] : double.NaN) };
    }

    public static double R(double v) => Math.Round(v, 1);

    /// <summary>Wall seconds of a child process from start to exit; its output is thrown away.</summary>
    public static double TimeProcess(string file, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        // Started before the process, so the cost of creating it is counted.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        // Both pipes must be drained while waiting; a child that fills one would block and
        // WaitForExit would not return.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>Runs a child process and returns what it printed.</summary>
    public static string RunProcess(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background while stdout is read here, so neither pipe can fill up and stall
        // the child.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }

    /// <summary>The game to start: --game PATH (a published build), else the Release build beside the sources.</summary>
    public static string GameExe(string root) => Game ?? Path.Combine(root, "src", "CarMissions", "bin", "Release", "net10.0", "CarMissions");

    public static string? Game { get; set; }

    /// <summary>The bare draw-list replay, built beside the benchmark.</summary>
    public static string ReplayExe(string root) => Path.Combine(root, "tools", "CarMissions.DrawReplay", "bin", "Release", "net10.0", "CarMissions.DrawReplay");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
