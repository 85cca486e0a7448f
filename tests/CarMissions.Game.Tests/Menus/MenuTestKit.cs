using CarMissions.Engine;
using CarMissions.Sdk;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests.Menus;

/// <summary>A headless game with every scene registered and recording services.</summary>
public class MenuTestBase : IDisposable
{
    protected readonly GameEngine Engine;
    protected readonly RecordingAds Ads = new();
    protected readonly RecordingAnalytics Analytics = new();

    protected MenuTestBase(int width = 1280, int height = 720)
    {
        Engine = new GameEngine(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        SceneGraph.Register(Engine);
        Engine.ServiceHub.Ads = Ads;
        Engine.ServiceHub.Analytics = Analytics;
    }

    protected IPreferencesStore Prefs => Engine.Prefs;

    protected IEnumerable<string> Log => Engine.Log.Lines;

    /// <summary>Loads a scene and runs its first frame, so every start hook has run.</summary>
    protected void Load(int index)
    {
        Engine.LoadSceneNow(index);
        Engine.RunFrames(1);
    }

    protected void Load(string name)
    {
        Engine.LoadSceneNow(name);
        Engine.RunFrames(1);
    }

    /// <summary>Clicks a button by its scene object's name and runs the frame that carries out a requested load.</summary>
    protected void Click(string name)
    {
        var b = Engine.Ui.FindButton(name);
        Assert.True(b is not null, $"no button {name}");
        Assert.True(b!.Click(), $"button {name} is not clickable");
        Engine.RunFrames(1);
    }

    protected T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");

    protected SceneObject Obj(string name) => Engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object {name}");

    protected string Scene => Engine.ActiveScene.Name;

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
