using CarMissions.Engine;
using CarMissions.Game;

namespace CarMissions.Game.Tests;

public sealed class UserStatisticsTests : IDisposable
{
    private readonly GameEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private IPreferencesStore Store => _engine.Prefs;

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        var s = new UserStatistics(_engine);
        Assert.Equal(0, s.getCash());
        Assert.Equal(0, s.GetCoins());
        Assert.Equal(1, s.getOpenLevels());
        Assert.Equal(1, s.GetOpenRaces());
        Assert.Equal(levelsType.None, s.GetChoosedLevetType());
        Assert.Equal(0, s.GetChoosedCar());
        Assert.Equal("", s.GetPurchaseType());
        Assert.Equal(0, s.GetLevelStars(3));
        Assert.Equal(0f, s.getLevelTime(3, 1));
        Assert.Equal(0, s.getOpenCar(2));
        Assert.False(s.GetCollectedDiamond(0));
        Assert.Equal("openGarage", s.openGarage);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(13, true)]
    [InlineData(0, false)]
    public void A_diamond_flag_is_collected_only_at_13(int stored, bool collected)
    {
        Store.SetInt("diamondKey7", stored);
        Assert.Equal(collected, new UserStatistics(_engine).GetCollectedDiamond(7));
    }

    [Theory]
    [InlineData(levelsType.Challenges, 1)]
    [InlineData(levelsType.Race, 2)]
    [InlineData(levelsType.Diamonds, 3)]
    public void The_mission_type_is_stored_as_its_number(levelsType type, int stored)
    {
        var s = new UserStatistics(_engine);
        s.SetChoosedLevetType(type);
        Assert.Equal(stored, Store.GetInt("choosedLevetType"));
        Assert.Contains("SetChoosedLevetType " + stored, _engine.Log.Lines);
        Assert.Equal(type, s.GetChoosedLevetType());
    }

    [Fact]
    public void Keys_are_the_save_format()
    {
        var s = new UserStatistics(_engine);
        s.SetLevelTime(12, 3, 42.5f);
        s.SetRaceTime(5, 1, 20.75f);
        s.SetRaceStars(5, 2);
        s.SetOpenCar(3);
        s.SetCash(250);
        s.SetCoins(45);
        s.SetCollectedDiamond(4);
        s.SetCollectedDiamonds(4);
        s.SetChoosedLevetType(levelsType.Race);

        Assert.Equal(42.5f, Store.GetFloat("levelTime123"));
        Assert.Equal(20.75f, Store.GetFloat("raceTimeKey51"));
        Assert.Equal(2, Store.GetInt("setRaceStars5"));
        Assert.Equal(13, Store.GetInt("openCar3"));
        Assert.Equal(13, s.getOpenCar(3));
        Assert.Equal(250, Store.GetInt("PlayerCoins"));
        Assert.Equal(45, Store.GetInt("PlayerDimons13"));
        Assert.Equal(13, Store.GetInt("diamondKey4"));
        Assert.Equal(4, Store.GetInt("diamondsKey"));
        Assert.Equal(2, Store.GetInt("choosedLevetType"));
        Assert.Contains("SetChoosedLevetType 2", _engine.Log.Lines);
        Store.SetInt("choosedLevetType", 3);
        Assert.Equal(levelsType.Diamonds, s.GetChoosedLevetType());
        Assert.Equal(250, new UserStatistics(_engine).getCash());
    }

    [Fact]
    public void Setters_store_whatever_they_are_given()
    {
        var s = new UserStatistics(_engine);
        s.SetCash(-40);
        s.SetLevelStars(1, 7);
        Assert.Equal(-40, s.getCash());
        Assert.Equal(7, s.GetLevelStars(1));
    }

    [Fact]
    public void The_raw_open_levels_line_logs_zero_when_absent()
    {
        var s = new UserStatistics(_engine);
        s.ShowtOpenLevels();
        Assert.Contains("OpenLevels: 0", _engine.Log.Lines);
        Assert.Equal(1, s.getOpenLevels());
    }

    [Fact]
    public void A_scene_instance_defaults_the_volume_once_and_shows_both_balances()
    {
        _engine.NewEmptyScene();
        Store.SetInt("PlayerCoins", 1200);
        Store.SetInt("PlayerDimons13", 30);
        var cash = new SceneObject("cash", _engine.ActiveScene).AddComponent(new Label());
        var coins = new SceneObject("coins", _engine.ActiveScene).AddComponent(new Label());
        var stats = new SceneObject("stats", _engine.ActiveScene).AddComponent(new UserStatistics { cashLabel = cash, coinsLabel = coins });

        _engine.Tick(1 / 60f);

        Assert.Equal(1.0f, Store.GetFloat("volume"));
        Assert.Equal("1200", cash.Text);
        Assert.Equal("30", coins.Text);

        stats.SetCash(5);
        Assert.Equal("1200", cash.Text);
        stats.ShowUserCash();
        Assert.Equal("5", cash.Text);
    }

    [Fact]
    public void A_stored_volume_of_zero_stays_zero()
    {
        _engine.NewEmptyScene();
        Store.SetFloat("volume", 0f);
        new SceneObject("stats", _engine.ActiveScene).AddComponent(new UserStatistics());
        _engine.Tick(1 / 60f);
        Assert.Equal(0f, Store.GetFloat("volume"));
    }

    [Fact]
    public void Label_refreshes_on_a_constructed_instance_do_nothing()
    {
        var s = new UserStatistics(_engine);
        s.ShowUserCash();
        s.ShowUserCoins();
    }
}
