using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace CarMissions.App;

/// <summary>
/// Milliseconds from process start to each step of the start-up, logged as one line once the first
/// frame is drawn, so a slow start can be told apart (runtime, window, content, first scene, ...).
/// </summary>
internal sealed class StartupTimeline
{
    private readonly List<(string Step, long At)> _marks = [];

    public StartupTimeline() => Mark("main");

    public void Mark(string step) => _marks.Add((step, Stopwatch.GetTimestamp()));

    /// <summary>
    /// "Start-up ms from process start: main 45, ..., first frame 280; 150 methods compiled at run time
    /// (40 ms)": the last part tells a precompiled build that works from one whose precompiled code is set aside.
    /// </summary>
    public string Line()
    {
        // The process's age is read once, here, off the path being timed.
        var now = Stopwatch.GetTimestamp();
        var startedAgoMs = ProcessAgeMs();
        var sb = new StringBuilder("Start-up ms from process start:");
        foreach (var (step, at) in _marks)
        {
            var ms = startedAgoMs is { } age ? age - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds : Stopwatch.GetElapsedTime(_marks[0].At, at).TotalMilliseconds;
            sb.Append(CultureInfo.InvariantCulture, $" {step} {ms:F0},");
        }
        sb.Length--;
        if (startedAgoMs is null) sb.Append(" (from main: the process start is unknown here)");
        sb.Append(CultureInfo.InvariantCulture,
            $"; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time ({System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)");
        return sb.ToString();
    }

    // Linux keeps the process's start in clock ticks since boot (10 ms), beside the time since boot.
    private static double? ProcessAgeMs()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            var stat = File.ReadAllText("/proc/self/stat");
            // The command name may hold spaces; the fields after it are plain numbers.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var startTicks = double.Parse(fields[19], CultureInfo.InvariantCulture);
            var uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            var age = uptime * 1000 - startTicks * 10;
            return age is >= 0 and < 600_000 ? age : null;
        }
        catch (Exception ex) when (ex is IOException or FormatException or IndexOutOfRangeException or InvalidOperationException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
