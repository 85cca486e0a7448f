using System.Collections;

namespace CarMissions.Engine;

/// <summary>What a routine yields: wait some seconds of game time (null waits one frame).</summary>
public sealed class Wait
{
    private Wait(float seconds, bool real)
    {
        Seconds = seconds;
        Real = real;
    }

    public float Seconds { get; }
    public bool Real { get; }

    /// <summary>Waits this many seconds of game time; stands still while the time scale is 0.</summary>
    public static Wait ForSeconds(float seconds) => new(seconds, false);

    /// <summary>Waits real seconds, for overlays that run while the game is paused.</summary>
    public static Wait ForRealSeconds(float seconds) => new(seconds, true);
}

/// <summary>A running timed routine; ends when it finishes, is stopped or its component goes.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal double WakeAt;
    internal bool WakeReal;
    internal long LastFrame;

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Frames.Push(body);
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>Runs routines on the main thread once per frame, after the update hooks.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = [];
    private readonly GameClock _clock;
    private readonly DebugLog _log;

    internal RoutineRunner(GameClock clock, DebugLog log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _running.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (!owner.IsAlive() || owner.Owner is { ActiveInHierarchy: false })
        {
            // Like starting a routine on an inactive object: it never runs.
            r.IsDone = true;
            return r;
        }
        r.LastFrame = _clock.FrameCount;
        _running.Add(r);
        // The body runs up to its first yield at once, like any method call.
        Step(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner) r.IsDone = true;
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _running)
        {
            if (r.Owner.Owner == obj) r.IsDone = true;
        }
    }

    internal void Tick()
    {
        // Routines started during this pass wait for the next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone || r.LastFrame == _clock.FrameCount) continue;
            if (!r.Owner.IsAlive())
            {
                r.IsDone = true;
                continue;
            }
            var now = r.WakeReal ? _clock.RealTimeAsDouble : _clock.TimeAsDouble;
            if (now + 1e-6 < r.WakeAt) continue;
            r.LastFrame = _clock.FrameCount;
            Step(r);
        }
        _running.RemoveAll(r => r.IsDone);
    }

    private void Step(Routine r)
    {
        try
        {
            while (r.Frames.Count > 0)
            {
                var top = r.Frames.Peek();
                if (!top.MoveNext())
                {
                    r.Frames.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case Wait w:
                        r.WakeReal = w.Real;
                        r.WakeAt = (w.Real ? _clock.RealTimeAsDouble : _clock.TimeAsDouble) + w.Seconds;
                        return;
                    case IEnumerator nested:
                        r.Frames.Push(nested);
                        continue;
                    default:
                        r.WakeReal = false;
                        r.WakeAt = 0;
                        return;
                }
            }
            r.IsDone = true;
        }
        catch (Exception ex)
        {
            r.IsDone = true;
            _log.Error($"Routine {r.Name ?? "?"} of {r.Owner.GetType().Name} failed: {ex}");
        }
    }
}
