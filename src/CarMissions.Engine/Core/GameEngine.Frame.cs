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
        Clock.Advance(realDeltaTime);
        RunPendingStarts();
        try
        {
            Physics.Advance(Clock.DeltaTime);
        }
        catch (Exception ex)
        {
            // A failed step costs one frame of physics, never the game.
            Log.Error($"Physics step failed: {ex}");
        }
        Ui.ProcessInput();
        ForEachLive(static c => c.OnUpdate(), "update");
        Routines.Tick();
        ForEachLive(static c => c.OnLateUpdate(), "late update");
        EndFrame();
        Input.EndFrame();
    }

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
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (!c.Stage.IsAwaitingStart() || c.Owner?.IsDestroyed != false) continue;
                if (!c.IsActiveAndEnabled)
                {
                    // Start waits until the component is enabled and active.
                    _deferredStart.Add(c);
                    continue;
                }
                if (LifeStages.Start(c)) Guard(c, "start", c.OnStart);
            }
        }
        if (_deferredStart.Count > 0)
        {
            _pendingStart.AddRange(_deferredStart);
            _deferredStart.Clear();
        }
    }

    private readonly List<Component> _deferredStart = [];

    private void ForEachLive(Action<Component> hook, string what)
    {
        var snapshot = _all.ToArray();
        foreach (var c in snapshot)
        {
            if (!c.Stage.IsStarted() || !c.IsActiveAndEnabled) continue;
            try
            {
                hook(c);
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} {what} failed: {ex}");
            }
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
