namespace CarMissions.Engine;

/// <summary>
/// One running game: clock, scenes, components and their hooks, routines, store, log, input,
/// physics, UI and the backend that draws it. The same loop runs in the window and headless.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    private static GameEngine? _current;

    private readonly List<Component> _all = [];
    private readonly List<Component> _pendingCreate = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private int _batchDepth;
    private SceneDefinition? _pendingLoad;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = Options.Log ?? new DebugLog();
        Prefs = Options.Prefs ?? new MemoryPreferencesStore();
        Platform = Options.Platform ?? new DesktopPlatform(Log);
        Routines = new RoutineRunner(Clock, Log);
        Templates = new TemplateLibrary(this);
        Input = new InputState();
        Audio = Options.Audio ?? new SilentAudio();
        Ui = new UiSystem(this);
        Physics = PhysicsFactory?.Invoke(this) ?? new PhysicsSystem(this);
        Persistent = new Scene(this, "DontDestroyOnLoad", -1);
        ActiveScene = new Scene(this, "Untitled", -1);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        _current = this;
    }

    /// <summary>The engine that code outside any component (fresh store facades, static helpers) talks to.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => _current is not null;

    /// <summary>Lets the physics layer plug its world in without the core knowing it.</summary>
    public static Func<GameEngine, PhysicsSystem>? PhysicsFactory { get; set; }

    public EngineOptions Options { get; }
    public GameClock Clock { get; } = new();
    public DebugLog Log { get; }
    public IPreferencesStore Prefs { get; }
    public IPlatformServices Platform { get; }
    public RoutineRunner Routines { get; }
    public TemplateLibrary Templates { get; }
    public SceneRegistry SceneRegistry { get; } = new();
    public InputState Input { get; }
    public IAudio Audio { get; set; }
    public UiSystem Ui { get; }
    public PhysicsSystem Physics { get; }
    public SceneLighting Lighting { get; set; } = new();

    /// <summary>The scene of objects marked to survive loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The most recently loaded scene; new objects go here.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The active scene's components have had their start (a frame has run since it loaded).</summary>
    public bool ActiveSceneStarted => Clock.FrameCount > _activeSceneLoadedAt;

    private long _activeSceneLoadedAt;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised at the end of every frame, after destroys and loads.</summary>
    public event Action? FrameEnded;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return Persistent;
        }
    }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    // ---- scenes ------------------------------------------------------------------------

    /// <summary>Requests a load by build index; it happens at the end of the current frame.</summary>
    public void LoadScene(int buildIndex) => RequestLoad(SceneRegistry.Get(buildIndex), buildIndex.ToString());

    /// <summary>Requests a load by name; it happens at the end of the current frame.</summary>
    public void LoadScene(string name) => RequestLoad(SceneRegistry.Get(name), name);

    private void RequestLoad(SceneDefinition? def, string what)
    {
        if (def is null)
        {
            Log.Error($"Scene {what} is not registered");
            return;
        }
        _pendingLoad = def;
    }

    /// <summary>Loads at once; for hosts and tests before the first frame.</summary>
    public Scene LoadSceneNow(int buildIndex) => LoadNow(SceneRegistry.Get(buildIndex) ?? throw new ArgumentException($"scene {buildIndex} not registered"));

    public Scene LoadSceneNow(string name) => LoadNow(SceneRegistry.Get(name) ?? throw new ArgumentException($"scene {name} not registered"));

    /// <summary>Makes an empty scene active, for tests that build their own objects.</summary>
    public Scene NewEmptyScene(string name = "Test", int buildIndex = -1)
    {
        UnloadActive();
        ActiveScene = new Scene(this, name, buildIndex);
        _activeSceneLoadedAt = Clock.FrameCount;
        return ActiveScene;
    }

    private Scene LoadNow(SceneDefinition def)
    {
        _pendingLoad = null;
        UnloadActive();
        var scene = new Scene(this, def.Name, def.BuildIndex);
        ActiveScene = scene;
        _activeSceneLoadedAt = Clock.FrameCount;
        // Light and sky belong to the scene: one that sets none gets the default, whatever came before.
        Lighting = new SceneLighting();
        Log.Info($"Scene loaded: {def.Name}");
        using (BeginBatch())
        {
            try
            {
                def.Build(scene);
            }
            catch (Exception ex)
            {
                Log.Error($"Building scene {def.Name} failed: {ex}");
            }
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void UnloadActive()
    {
        foreach (var obj in ActiveScene.Objects.ToArray())
        {
            if (obj.Transform.Parent is null) Destroy(obj);
        }
        FlushDestroys();
    }

    /// <summary>Moves a root object to the scene that survives loads.</summary>
    public void SurviveLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, keepWorld: true);
        if (obj.Scene != Persistent) obj.Scene.MoveTo(obj, Persistent);
    }

    // ---- batches: build first, then create ---------------------------------------------

    /// <summary>Defers creation hooks until the outermost batch ends, so a scene or template is whole first.</summary>
    public IDisposable BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(GameEngine engine) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            engine.EndBatch();
        }
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Creation hooks may spawn more; those are created at once since the batch is over.
        var list = _pendingCreate.ToArray();
        _pendingCreate.Clear();
        foreach (var c in list)
        {
            c.QueuedForCreate = false;
            TryCreate(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        _all.Add(c);
        if (_batchDepth > 0)
        {
            c.QueuedForCreate = true;
            _pendingCreate.Add(c);
        }
        else
        {
            TryCreate(c);
        }
    }

    private void TryCreate(Component c)
    {
        if (c.Stage != LifeStage.Constructed || c.Owner is not { ActiveInHierarchy: true, IsDestroyed: false }) return;
        c.Stage = LifeStage.Created;
        Guard(c, "creation", c.OnCreate);
        if (!c.IsAlive()) return;
        DeliverEnable(c);
        _pendingStart.Add(c);
    }

    private void DeliverEnable(Component c)
    {
        if (c.EnabledHookDelivered || !c.IsActiveAndEnabled || c.DestroyRequested) return;
        c.EnabledHookDelivered = true;
        Guard(c, "enable", c.OnEnable);
    }

    private void DeliverDisable(Component c)
    {
        if (!c.EnabledHookDelivered) return;
        c.EnabledHookDelivered = false;
        Guard(c, "disable", c.OnDisable);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Stage is LifeStage.Constructed or LifeStage.Destroyed) return;
        if (c.IsActiveAndEnabled) DeliverEnable(c);
        else DeliverDisable(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj)
    {
        var active = obj.ActiveInHierarchy;
        foreach (var c in obj.GetComponents<Component>().ToArray())
        {
            if (active)
            {
                if (c.Stage == LifeStage.Constructed)
                {
                    if (!c.QueuedForCreate) TryCreate(c);
                }
                else
                {
                    DeliverEnable(c);
                }
            }
            else
            {
                DeliverDisable(c);
                Routines.StopAll(c);
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (child.SceneObject.ActiveSelf) OnHierarchyActiveChanged(child.SceneObject);
        }
    }

    // ---- destroy -----------------------------------------------------------------------

    /// <summary>Destroys an object and its children at the end of the frame; it counts as absent at once.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    /// <summary>Removes one component at the end of the frame; it counts as absent at once.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.DestroyRequested) return;
        c.DestroyRequested = true;
        _componentDestroyQueue.Add(c);
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) FinishComponent(c);

            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs) FinishObject(o);
        }
    }

    private void FinishObject(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) FinishObject(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) FinishComponent(c);
        obj.Transform.Parent?.DetachChild(obj.Transform);
        obj.Scene.Remove(obj);
    }

    private void FinishComponent(Component c)
    {
        if (c.Stage == LifeStage.Destroyed) return;
        var wasCreated = c.Stage != LifeStage.Constructed;
        DeliverDisable(c);
        c.Stage = LifeStage.Destroyed;
        if (wasCreated) Guard(c, "destroy", c.OnDestroyed);
        Routines.StopAll(c);
        _all.Remove(c);
        c.Owner?.RemoveComponentInternal(c);
        _pendingStart.Remove(c);
    }

    // ---- finding -----------------------------------------------------------------------

    /// <summary>The first live component of type T on an active object of the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _all)
        {
            if (c is T t && c.IsAlive() && c.Stage != LifeStage.Destroyed && c.Owner is { } o &&
                (includeInactive || o.ActiveInHierarchy))
            {
                return t;
            }
        }
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _all.ToArray())
        {
            if (c is T t && c.IsAlive() && c.Owner is { } o && (includeInactive || o.ActiveInHierarchy)) yield return t;
        }
    }

    /// <summary>The first live object with this name in the loaded scenes (active or not).</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var s in LoadedScenes)
        {
            var o = s.Find(name);
            if (o is not null) return o;
        }
        return null;
    }

    internal IReadOnlyList<Component> AllComponents => _all;

    // ---- the frame ---------------------------------------------------------------------

    /// <summary>
    /// One frame: clock, starts, physics with its contacts, UI events, updates, routines, late
    /// updates, then destroys and a requested load.
    /// </summary>
    public void Tick(float realDeltaTime)
    {
        _current = this;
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
                if (c.Stage != LifeStage.Created || c.DestroyRequested || c.Owner?.IsDestroyed != false) continue;
                if (!c.IsActiveAndEnabled)
                {
                    // Start waits until the component is enabled and active.
                    _deferredStart.Add(c);
                    continue;
                }
                c.Stage = LifeStage.Started;
                Guard(c, "start", c.OnStart);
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
            if (c.Stage != LifeStage.Started || c.DestroyRequested || !c.IsActiveAndEnabled) continue;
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
            if (c.Stage == LifeStage.Started && c.IsAlive()) Guard(c, "pause", () => c.OnAppPause(paused));
        }
    }

    /// <summary>Delivers a trigger contact to a component (physics and tests use this).</summary>
    public void DeliverTrigger(SceneObject target, Collider other)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c.Stage == LifeStage.Started && c.IsActiveAndEnabled && !c.DestroyRequested) Guard(c, "trigger contact", () => c.OnTriggerContact(other));
        }
    }

    /// <summary>Delivers a collision contact to a component (physics and tests use this).</summary>
    public void DeliverCollision(SceneObject target, Collision collision)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c.Stage == LifeStage.Started && c.IsActiveAndEnabled && !c.DestroyRequested) Guard(c, "collision contact", () => c.OnCollisionContact(collision));
        }
    }

    private void Guard(Component c, string what, Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} {what} failed: {ex}");
        }
    }

    public void Dispose()
    {
        UnloadActive();
        foreach (var o in Persistent.Objects.ToArray()) Destroy(o);
        FlushDestroys();
        Physics.Dispose();
        Audio.Dispose();
        (Prefs as IDisposable)?.Dispose();
        if (_current == this) _current = null;
    }
}
