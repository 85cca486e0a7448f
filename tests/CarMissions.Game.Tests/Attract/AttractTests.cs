/*
 * Checks that a main menu left idle starts a self-driving mission, that a key press ends it, and
 * that nothing the show did stays in the preferences or the analytics. The constructor builds the
 * engine on a SandboxPreferencesStore wrapped around an in-memory store, so a test can compare the
 * inner store before and after the show. The last test drives such a wrapper directly, with no
 * scene running.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests;

public sealed class AttractTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly MemoryPreferencesStore _disk = new();
    private readonly RecordingAnalytics _analytics = new();

    public AttractTests()
    {
        _engine = new GameEngine(new EngineOptions { Prefs = new SandboxPreferencesStore(_disk) });
        SceneGraph.Register(_engine);
        _engine.ServiceHub.Ads = new RecordingAds();
        _engine.ServiceHub.Analytics = _analytics;
        // The mission gets a minimal race from this template: two trigger checkpoints straight
        // ahead, at z = 30 and z = 60.
        _engine.Templates.Register("Prefubs/Levels/Time_1", root =>
        {
            var race = root.AddComponent<Race>();
            race.checkPoints = Enumerable.Range(0, 2).Select(i =>
            {
                var o = root.CreateChild("Checkpoint" + i, new System.Numerics.Vector3(0, 0, 30 + i * 30));
                o.AddComponent<TestCollider>().IsTrigger = true;
                return o.AddComponent<Checkpoint>();
            }).ToArray();
        });
        // Written to the inner store itself, so these count as saved values; the 250 coins must
        // still be there after the show.
        _disk.SetInt("PlayerCoins", 250);
        _disk.SetInt("startCount", 3);
    }

    public void Dispose() => _engine.Dispose();

    private string Scene => _engine.ActiveScene.Name;

    [Fact]
    public void Thirty_idle_seconds_play_a_mission_that_any_key_ends_and_nothing_is_kept()
    {
        _engine.LoadSceneNow(GameScenes.MainMenu);
        _engine.RunSeconds(29.5f);
        Assert.Equal("MainMenu", Scene);
        // Taken once the menu has settled, so anything the menu itself saves is not counted
        // against the show. The clock stands at 29.5 s here, and the next second carries it past
        // thirty.
        var before = _disk.Snapshot();
        var eventsBefore = _analytics.Events.Count;

        _engine.RunSeconds(1f);
        Assert.Equal("Mission", Scene);
        Assert.True(_engine.Switches.Autopilot);
        Assert.False(_engine.FindObject("MissionHud")!.ActiveSelf);
        _engine.RunFrames(2);
        var car = _engine.FindObjectOfType<CarMissions.Vehicles.CarController>()!.Transform;
        var start = car.Position;
        _engine.RunSeconds(8f);
        Assert.True(System.Numerics.Vector3.Distance(start, car.Position) > 10, "the autopilot should drive the show's car");

        _engine.Input.SetKey(Key.Space, true);
        // The key is down for one frame and released again; the return to the menu must be
        // complete within the three frames after that.
        _engine.RunFrames(1);
        _engine.Input.SetKey(Key.Space, false);
        _engine.RunFrames(3);
        Assert.Equal("MainMenu", Scene);
        Assert.False(AttractState.Of(_engine).Active);
        Assert.False(_engine.Switches.Autopilot);
        // The same instance here and the unchanged count below work together: one catches a
        // replaced service left behind, the other events of the show that reached the real
        // recorder.
        Assert.Same(_analytics, _engine.ServiceHub.Analytics);
        Assert.Equal(before, _disk.Snapshot());
        Assert.Equal(eventsBefore, _analytics.Events.Count);
        Assert.Equal(250, new UserStatistics(_engine).getCash());
    }

    [Fact]
    public void Input_on_the_menu_keeps_the_show_away()
    {
        _engine.LoadSceneNow(GameScenes.MainMenu);
        // Four rounds make 80 s on the menu, but no idle stretch passes 20 s. A timer that the key
        // did not restart would reach thirty seconds in the second round.
        for (var i = 0; i < 4; i++)
        {
            _engine.RunSeconds(20f);
            _engine.Input.SetKey(Key.Down, true);
            _engine.RunFrames(1);
            _engine.Input.SetKey(Key.Down, false);
        }
        Assert.Equal("MainMenu", Scene);
    }

    [Fact]
    public void Writes_held_aside_are_dropped_and_the_real_store_is_untouched()
    {
        var store = new SandboxPreferencesStore(_disk) { Sandboxed = true };
        store.SetInt("PlayerCoins", 900);
        store.DeleteKey("startCount");
        store.SetString("purchaseType", "cash");
        Assert.Equal(900, store.GetInt("PlayerCoins"));
        Assert.False(store.HasKey("startCount"));
        Assert.Equal(250, _disk.GetInt("PlayerCoins"));
        Assert.True(_disk.HasKey("startCount"));

        // Leaving the sandbox brings the inner values back: 900 gives way to 250, the deleted
        // startCount reads 3 again and purchaseType is gone. Writes made from here on go through
        // to the inner store.
        store.Sandboxed = false;
        Assert.Equal(250, store.GetInt("PlayerCoins"));
        Assert.Equal(3, store.GetInt("startCount"));
        Assert.False(store.HasKey("purchaseType"));
        store.SetInt("PlayerCoins", 300);
        Assert.Equal(300, _disk.GetInt("PlayerCoins"));
    }
}
