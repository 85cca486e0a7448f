using CarMissions.Engine;
using CarMissions.Sdk;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests.Menus;

/// <summary>Records what the game asks of the ad network.</summary>
public sealed class RecordingAds : IAdNetwork
{
    public List<string> Calls { get; } = [];
    public AdEvents Events { get; } = new();
    public void ValidateIntegration() { }
    public string PluginVersion() => "test";
    public void Init(string appKey) => Calls.Add("Init");
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void ShowInterstitial(string placement) => Calls.Add("Interstitial " + placement);
    public void ShowRewardedVideo(string placement) => Calls.Add("Rewarded " + placement);
    public void LoadBanner(BannerSize size, BannerPosition position, string placement) => Calls.Add("LoadBanner " + placement);
    public void DisplayBanner() { }
    public void HideBanner() { }
    public void DestroyBanner() { }
    public void OnApplicationPause(bool paused) { }
}

/// <summary>Records progression events as "Start GAME_FLOW CHOOSE_CAR".</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = [];
    public int Initialized { get; private set; }
    public void Initialize() => Initialized++;
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Events.Add($"{status} {progression01} {progression02}");
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Events.Add($"{status} {progression01} {progression02} {score}");
    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Events.Add($"Business {itemType} {itemId} {currency} {amount} {cartType}");
}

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
        ServiceHub.Ads = Ads;
        ServiceHub.Analytics = Analytics;
        CameraRigInput.Reset();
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
        CameraRigInput.Reset();
        ServiceHub.Ads = new NullAdNetwork();
        ServiceHub.Analytics = new NullAnalytics();
        ServiceHub.Store = new NullStore();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
