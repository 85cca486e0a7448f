using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// Every frame's cost in the window, split into input, game logic, physics, the draw-list build, drawing
/// the 3D view (shadow pass and view, waited for with glFinish so the GL's work lands here), the UI with
/// the swap (waited for likewise at the next frame's start), and the draw-list recording; kept in memory and written as CSV when the window closes, with
/// the process's peak memory. For benchmarks: the window then runs uncapped at a fixed step, so two runs
/// draw the same frames.
/// </summary>
internal sealed class FrameLog
{
    public const float Step = 1f / 60f;

    /// <summary>Columns of the CSV, microseconds each.</summary>
    public const string Columns = "frame,inputUs,logicUs,physicsUs,buildUs,recordUs,drawUs,uiUs,totalUs";

    private readonly string? _path;
    private readonly StampClock _clock = new();
    private Row[] _rows = new Row[8192];
    private int _count;
    private long _frameStart;
    private long _buildEnd;
    private long _recordEnd;
    private long _viewEnd;
    private long _lateRecord;
    private bool _built;
    private bool _viewDrawn;

    private record struct Row(float Input, float Logic, float Physics, float Build, float Record, float Draw, float Ui, float Total);

    public FrameLog(string? path, DrawListRecorder? recorder)
    {
        _path = path;
        Recorder = recorder;
    }

    public DrawListRecorder? Recorder { get; }

    public int Count => _count;

    /// <summary>At the start of a frame: closes the last frame's row and times the engine's tick through its cost clock.</summary>
    public void FrameStart(GameEngine engine)
    {
        // The swap may return before the GL has drawn the frame: its rest belongs to the frame that asked for it.
        GlFinish.Wait();
        var now = Stopwatch.GetTimestamp();
        if (_frameStart != 0 && _clock.Stamps > 0)
        {
            var cost = engine.LastFrameCost;
            var tickEnd = _clock.Last;
            if (_count == _rows.Length) Array.Resize(ref _rows, _count * 2);
            var record = _built ? Us(_recordEnd - _buildEnd + _lateRecord) : 0;
            var drawStart = _built ? _recordEnd : tickEnd;
            var viewEnd = _viewDrawn ? _viewEnd : drawStart;
            _rows[_count++] = new Row(
                Us(_clock.First - _frameStart),
                (float)cost.Logic.TotalMicroseconds,
                (float)cost.Physics.TotalMicroseconds,
                _built ? Us(_buildEnd - tickEnd) : 0,
                record,
                Us(viewEnd - drawStart),
                Us(now - viewEnd - _lateRecord),
                Us(now - _frameStart) - record);
        }
        // Set every frame: the app times its own first frame through the same clock and then clears it.
        engine.CostClock = _clock;
        _frameStart = now;
        _clock.Reset();
        _built = false;
        _viewDrawn = false;
        _lateRecord = 0;
    }

    /// <summary>After the 3D view is drawn and finished, before the UI; the recorder then writes the frame.</summary>
    public void ViewDrawn(int staticShadowRedraws)
    {
        _viewEnd = Stopwatch.GetTimestamp();
        _viewDrawn = true;
        if (Recorder is null) return;
        Recorder.Drawn(staticShadowRedraws);
        _lateRecord = Stopwatch.GetTimestamp() - _viewEnd;
    }

    /// <summary>Right after the renderer built its queue: the build ends here, then the frame is recorded.</summary>
    public void Built(GameEngine engine, RenderQueue queue, Matrix4x4 lightViewProj, int shadowSize)
    {
        _buildEnd = Stopwatch.GetTimestamp();
        Recorder?.Record(engine, queue, lightViewProj, shadowSize);
        _recordEnd = Stopwatch.GetTimestamp();
        _built = true;
    }

    /// <summary>Writes the rows and closes the recording.</summary>
    public void Finish(string renderer, long peakBytes)
    {
        Recorder?.Dispose();
        if (_path is null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var w = new StreamWriter(_path);
        var c = CultureInfo.InvariantCulture;
        w.WriteLine($"# frame log: one row a frame, microseconds; drawing is the shadow pass and the 3D view to glFinish, ui the UI, the swap and the rest of the loop");
        w.WriteLine(string.Create(c, $"# peakBytes {peakBytes}"));
        w.WriteLine($"# renderer {renderer}");
        w.WriteLine(string.Create(c, $"# recordedFrames {Recorder?.Frames ?? 0}"));
        w.WriteLine($"# glFinish {(GlFinish.Available ? "yes" : "no")}");
        w.WriteLine(Columns);
        for (var i = 0; i < _count; i++)
        {
            var r = _rows[i];
            w.WriteLine(string.Create(c, $"{i},{r.Input:F1},{r.Logic:F1},{r.Physics:F1},{r.Build:F1},{r.Record:F1},{r.Draw:F1},{r.Ui:F1},{r.Total:F1}"));
        }
    }

    private static float Us(long ticks) => (float)(ticks * 1_000_000.0 / Stopwatch.Frequency);

    /// <summary>The engine's cost clock, remembering the first and last stamp of a tick: the tick's start and end.</summary>
    private sealed class StampClock : TimeProvider
    {
        public long First { get; private set; }
        public long Last { get; private set; }
        public int Stamps { get; private set; }

        public void Reset() => Stamps = 0;

        public override long GetTimestamp()
        {
            var t = Stopwatch.GetTimestamp();
            if (Stamps++ == 0) First = t;
            Last = t;
            return t;
        }
    }
}
