namespace CarMissions.Engine;

/// <summary>
/// One running game: clock, scenes, components and their hooks, routines, store, log, input,
/// physics, UI and the backend that draws it. The same loop runs in the window and headless.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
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
        // The settings file's bindings, so that whatever rebinds them changes what the input reads.
        Input = new InputState { Actions = Options.Settings.Controls };
        Audio = Options.Audio ?? new SilentAudio();
        Ui = new UiSystem(this);
        Physics = PhysicsFactory?.Invoke(this) ?? new PhysicsSystem(this);
        Persistent = new Scene(this, "DontDestroyOnLoad", -1);
        ActiveScene = new Scene(this, "Untitled", -1);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
    }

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
    }
}
