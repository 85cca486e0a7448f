namespace CarMissions.Engine;

// Scene loads: requested ones at the end of the frame, immediate ones for hosts and tests.
public sealed partial class GameEngine
{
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
        SceneLoadRequested?.Invoke(def.Name);
    }

    /// <summary>Raised when a load is asked for (a button's click), with the scene's name; the load follows at the frame's end.</summary>
    public event Action<string>? SceneLoadRequested;

    /// <summary>Loads at once; for hosts and tests before the first frame.</summary>
    public Scene LoadSceneNow(int buildIndex) => LoadNow(SceneRegistry.Get(buildIndex) ?? throw new ArgumentException($"scene {buildIndex} not registered"));

    public Scene LoadSceneNow(string name) => LoadNow(SceneRegistry.Get(name) ?? throw new ArgumentException($"scene {name} not registered"));

    /// <summary>The active scene's components have had their start (a frame has run since it loaded).</summary>
    public bool ActiveSceneStarted => Clock.FrameCount > _activeSceneLoadedAt;

    private long _activeSceneLoadedAt;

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
}
