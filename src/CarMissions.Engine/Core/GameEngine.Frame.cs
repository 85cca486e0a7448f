namespace CarMissions.Engine;

// The frame and its hook passes.
public sealed partial class GameEngine
{
    /// <summary>
    /// One frame: clock, starts, physics with its contacts, UI events, updates, routines, late
    /// updates, then destroys and a requested load.
    /// </summary>
    public void Tick(float realDeltaTime)
    {
        var t0 = CostClock?.GetTimestamp() ?? 0;
        Clock.Advance(realDeltaTime);
        RunPendingStarts();
        var t1 = CostClock?.GetTimestamp() ?? 0;
        try
        {
            Physics.Advance(Clock.DeltaTime);
        }
        catch (Exception ex)
        {
            // A failed step costs one frame of physics, never the game.
            Log.Error($"Physics step failed: {ex}");
        }
        var t2 = CostClock?.GetTimestamp() ?? 0;
        Ui.ProcessInput();
        ForEachLive(_updaters, static c => c.OnUpdate(), UpdateHook);
        Routines.Tick();
        ForEachLive(_lateUpdaters, static c => c.OnLateUpdate(), LateUpdateHook);
        EndFrame();
        Input.EndFrame();
        if (CostClock is { } clock)
        {
            var t3 = clock.GetTimestamp();
            LastFrameCost = new FrameCost(clock.GetElapsedTime(t1, t2), clock.GetElapsedTime(t0, t1) + clock.GetElapsedTime(t2, t3));
        }
    }

    private const string UpdateHook = "update";
    private const string LateUpdateHook = "late update";

    /// <summary>
    /// A clock for measuring the frame's own cost (benchmarks); null, the default, measures nothing.
    /// Game time never comes from it.
    /// </summary>
    public TimeProvider? CostClock { get; set; }

    /// <summary>What the last <see cref="Tick"/> cost, split in physics and the rest; zero without a <see cref="CostClock"/>.</summary>
    public FrameCost LastFrameCost { get; private set; }

    /// <summary>Runs frames of the headless fixed step until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float step = 1f / 60f)
    {
        var frames = (int)MathF.Round(seconds / step);
        for (var i = 0; i < frames; i++) Tick(step);
    }

    public void RunFrames(int frames, float step = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Tick(step);
    }

    private void RunPendingStarts()
    {
        // Starts may create more components; those start in this same pass.
        var guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            // The waiting list is mostly components left disabled; copying it into a kept buffer spares a new array a frame.
            var count = _pendingStart.Count;
            var nested = _startingPending;
            var batch = nested ? _pendingStart.ToArray() : TakeStartBuffer(count);
            if (!nested) _pendingStart.CopyTo(batch);
            _pendingStart.Clear();
            _startingPending = true;
            try
            {
                for (var i = 0; i < count; i++) StartOne(batch[i]);
            }
            finally
            {
                _startingPending = nested;
                if (!nested) Array.Clear(batch, 0, count);
            }
        }
        if (_deferredStart.Count > 0)
        {
            _pendingStart.AddRange(_deferredStart);
            _deferredStart.Clear();
        }
    }

    private Component[] _startBuffer = [];
    private bool _startingPending;

    private Component[] TakeStartBuffer(int count)
    {
        if (_startBuffer.Length < count) _startBuffer = new Component[Math.Max(count, _startBuffer.Length * 2)];
        return _startBuffer;
    }

    private void StartOne(Component c)
    {
        if (!c.Stage.IsAwaitingStart() || c.Owner?.IsDestroyed != false) return;
        if (!c.IsActiveAndEnabled)
        {
            // Start waits until the component is enabled and active.
            _deferredStart.Add(c);
            return;
        }
        if (LifeStages.Start(c)) Guard(c, "start", c.OnStart);
    }

    private readonly List<Component> _deferredStart = [];

    // Reused between frames; a hook that ticks the engine again gets a copy of its own.
    private Component[] _liveSnapshot = [];
    private bool _walkingLive;

    // Walks a snapshot: components added by a hook wait for the next pass, destroyed ones are skipped by their stage.
    private void ForEachLive(List<Component> components, Action<Component> hook, string what)
    {
        var count = components.Count;
        var nested = _walkingLive;
        Component[] snapshot;
        if (nested)
        {
            snapshot = components.ToArray();
        }
        else
        {
            if (_liveSnapshot.Length < count) _liveSnapshot = new Component[Math.Max(count, _liveSnapshot.Length * 2)];
            snapshot = _liveSnapshot;
            components.CopyTo(snapshot);
        }
        _walkingLive = true;
        try
        {
            for (var i = 0; i < count; i++) RunLive(snapshot[i], hook, what);
        }
        finally
        {
            _walkingLive = nested;
            // Let go of destroyed components so the buffer does not keep them alive.
            if (!nested) Array.Clear(snapshot, 0, count);
        }
    }

    private void RunLive(Component c, Action<Component> hook, string what)
    {
        if (!c.Stage.IsStarted() || !c.IsActiveAndEnabled) return;
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} {what} failed: {ex}");
        }
    }

    private void EndFrame()
    {
        FlushDestroys();
        if (_pendingLoad is { } def) LoadNow(def);
        FrameEnded?.Invoke();
    }

    public const string FocusCause = "focus";

    // Why the app counts as paused: the window out of focus, a full-screen ad over the game.
    private readonly Dictionary<string, bool> _appPauses = [];

    /// <summary>The app is in the background for at least one cause.</summary>
    public bool AppPaused => _appPauses.Count > 0;

    /// <summary>Every cause of the pause is <paramref name="cause"/> (or there is none).</summary>
    public bool AppPausedOnlyBy(string cause) => _appPauses.Keys.All(k => k == cause);

    /// <summary>The window lost or regained focus.</summary>
    public void SetAppPaused(bool paused) => SetAppPaused(FocusCause, paused);

    /// <summary>
    /// Adds or removes one cause of the app pause. Components hear of it only when the app goes to
    /// the background or comes back, not for each cause. A cause that holds game time stops the
    /// clock for as long as it lasts, as a phone does for an app it has sent to the background.
    /// </summary>
    public void SetAppPaused(string cause, bool paused, bool holdsGameTime = false)
    {
        var was = AppPaused;
        if (paused) _appPauses[cause] = holdsGameTime;
        else _appPauses.Remove(cause);
        Clock.Held = _appPauses.ContainsValue(true);
        if (was == AppPaused) return;
        foreach (var c in _all.ToArray())
        {
            if (c.Stage.IsStarted() && c.IsAlive()) Guard(c, "pause", () => c.OnAppPause(paused));
        }
    }
}

/// <summary>What one frame cost in real time: the physics steps with their contacts, and everything else.</summary>
public readonly record struct FrameCost(TimeSpan Physics, TimeSpan Logic);
