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
    private readonly List<(string Step, double Ms)> _marks = [];
    private readonly long _mainTimestamp = Stopwatch.GetTimestamp();
    private readonly double _runtimeMs;

    public StartupTimeline()
    {
        _runtimeMs = MsBeforeMain();
        _marks.Add(("main", _runtimeMs));
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => _runtimeMs + Stopwatch.GetElapsedTime(_mainTimestamp).TotalMilliseconds;

    public void Mark(string step) => _marks.Add((step, Now));

    /// <summary>
    /// "Start-up ms from process start: main 45, ..., first frame 280; 150 methods compiled at run time
    /// (40 ms)": the last part tells a precompiled build that works from one whose precompiled code is set aside.
    /// </summary>
    public string Line()
    {
        var sb = new StringBuilder("Start-up ms from process start:");
        foreach (var (step, ms) in _marks) sb.Append(CultureInfo.InvariantCulture, $" {step} {ms:F0},");
        sb.Length--;
        sb.Append(CultureInfo.InvariantCulture,
            $"; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time ({System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)");
        return sb.ToString();
    }

    // The process's own start time is only known to the clock tick (10 ms on Linux); good enough to
    // tell the runtime's share from ours.
    private static double MsBeforeMain()
    {
        try
        {
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            var ms = (DateTime.UtcNow - started).TotalMilliseconds;
            return ms is >= 0 and < 60_000 ? ms : 0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
