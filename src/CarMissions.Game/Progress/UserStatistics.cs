using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The one facade over the preferences store for what the player keeps between launches. It
/// holds nothing in memory: a scene instance (with its two labels) and a freshly constructed one
/// see the same values.
/// </summary>
public sealed class UserStatistics : Component
{
    public const string buyCashType = "cash";
    public const string buyCoinsType = "coins";

    private const string cashKey = "PlayerCoins";
    private const string coinsKey = "PlayerDimons13";
    private const string diamondKey = "diamondKey";
    private const string collecteDiamondsKey = "diamondsKey";
    private const string openLevels = "openLevels";
    private const string openRaces = "openRaces";
    private const string openCar = "openCar";
    private const string choosedLevelId = "LevelId";
    private const string choosedRaceId = "choosedRaceId";
    private const string choosedCarId = "CarId";
    private const string levelTimeKey = "levelTime";
    private const string raceTimeKey = "raceTimeKey";
    private const string setPurchaseType = "purchaseType";
    private const string setLevelStars = "setLevelStars";
    private const string setRaceStars = "setRaceStars";
    private const string choosedLevetType = "choosedLevetType";
    private const string volumeKey = "volume";
    private const string unpaidDiamondsKey = "unpaidDiamonds";

    /// <summary>Cash for each diamond of the free ride.</summary>
    public const int cashPerDiamond = 100;

    /// <summary>The boolean flag value of the save format.</summary>
    public const int FlagSet = 13;

    public Label? cashLabel;
    public Label? coinsLabel;

    /// <summary>The key of the garage-mode flag; handlers read and write it directly.</summary>
    public string openGarage;

    public UserStatistics() : this(null) { }

    /// <summary>A facade made on the spot (not in any scene) over <paramref name="engine"/>'s store.</summary>
    public UserStatistics(GameEngine? engine) : base(engine) => openGarage = "openGarage";

    private IPreferencesStore Store => Engine.Prefs;

    private int GuardedInt(string key, int def) => Store.HasKey(key) ? Store.GetInt(key) : def;
    private float GuardedFloat(string key) => Store.HasKey(key) ? Store.GetFloat(key) : 0f;

    protected override void OnStart()
    {
        if (!Store.HasKey(volumeKey)) Store.SetFloat(volumeKey, 1.0f);
        ShowUserCash();
        ShowUserCoins();
    }

    public int getCash() => GuardedInt(cashKey, 0);
    public void SetCash(int coins) => Store.SetInt(cashKey, coins);

    public int GetCoins() => Store.GetInt(coinsKey);
    public void SetCoins(int coins) => Store.SetInt(coinsKey, coins);

    public void ShowUserCash()
    {
        if (cashLabel.IsAlive()) cashLabel!.Text = getCash().ToString();
    }

    public void ShowUserCoins()
    {
        if (coinsLabel.IsAlive()) coinsLabel!.Text = Store.GetInt(coinsKey).ToString();
    }

    public int GetCollectedDiamonds() => GuardedInt(collecteDiamondsKey, 0);
    public void SetCollectedDiamonds(int total) => Store.SetInt(collecteDiamondsKey, total);

    /// <summary>Diamonds collected but not yet paid: kept in the store so that no way out of the free ride loses their cash.</summary>
    public int GetUnpaidDiamonds() => GuardedInt(unpaidDiamondsKey, 0);
    public void SetUnpaidDiamonds(int count) => Store.SetInt(unpaidDiamondsKey, count);

    /// <summary>Pays the unpaid diamonds into the cash balance and clears them; returns how many were paid.</summary>
    public int PayUnpaidDiamonds()
    {
        var unpaid = GetUnpaidDiamonds();
        if (unpaid <= 0) return 0;
        // Paid before cleared: a crash in between pays twice rather than never.
        SetCash(Balance.Add(getCash(), (long)unpaid * cashPerDiamond));
        SetUnpaidDiamonds(0);
        return unpaid;
    }

    // The free ride asks for every diamond's flag each frame, the garage and the mission cards for
    // cars and stars: these keys are made once.
    private static readonly NumberedKeys DiamondKeys = new(diamondKey);
    private static readonly NumberedKeys OpenCarKeys = new(openCar);
    private static readonly NumberedKeys LevelStarsKeys = new(setLevelStars);
    private static readonly NumberedKeys RaceStarsKeys = new(setRaceStars);

    public bool GetCollectedDiamond(int diamondId)
    {
        var key = DiamondKeys[diamondId];
        return Store.HasKey(key) && Store.GetInt(key) == FlagSet;
    }

    public void SetCollectedDiamond(int diamondId) => Store.SetInt(DiamondKeys[diamondId], FlagSet);

    public int getOpenLevels() => GuardedInt(openLevels, 1);
    public void SetOpenLevel(int levels) => Store.SetInt(openLevels, levels);

    public int GetOpenRaces() => GuardedInt(openRaces, 1);
    public void SetOpenRaces(int levels) => Store.SetInt(openRaces, levels);

    public int getOpenCar(int id) => GuardedInt(OpenCarKeys[id], 0);
    public void SetOpenCar(int id) => Store.SetInt(OpenCarKeys[id], FlagSet);

    public int GetChoosedLevel() => GuardedInt(choosedLevelId, 0);
    public void SetChoosedLevel(int level) => Store.SetInt(choosedLevelId, level);

    public int GetChoosedRace() => GuardedInt(choosedRaceId, 0);
    public void SetChoosedRace(int race) => Store.SetInt(choosedRaceId, race);

    public int GetChoosedCar() => GuardedInt(choosedCarId, 0);
    public void SetChoosedCar(int level) => Store.SetInt(choosedCarId, level);

    public levelsType GetChoosedLevetType() => (levelsType)GuardedInt(choosedLevetType, 0);

    public void SetChoosedLevetType(levelsType type)
    {
        Engine.Log.Info("SetChoosedLevetType " + (int)type);
        Store.SetInt(choosedLevetType, (int)type);
    }

    public int GetLevelStars(int levelId) => GuardedInt(LevelStarsKeys[levelId], 0);
    public void SetLevelStars(int levelId, int stars) => Store.SetInt(LevelStarsKeys[levelId], stars);

    public int GetRaceStars(int levelId) => GuardedInt(RaceStarsKeys[levelId], 0);
    public void SetRaceStars(int levelId, int stars) => Store.SetInt(RaceStarsKeys[levelId], stars);

    public float getLevelTime(int levelId, int place) => GuardedFloat(levelTimeKey + levelId + place);
    public void SetLevelTime(int levelId, int place, float time) => Store.SetFloat(levelTimeKey + levelId + place, time);

    public float GetRaceTime(int levelId, int place) => GuardedFloat(raceTimeKey + levelId + place);
    public void SetRaceTime(int levelId, int place, float time) => Store.SetFloat(raceTimeKey + levelId + place, time);

    public string GetPurchaseType() => Store.HasKey(setPurchaseType) ? Store.GetString(setPurchaseType) : "";
    public void SetPurchaseType(string type) => Store.SetString(setPurchaseType, type);

    /// <summary>Debug only: the raw stored count, 0 when absent (not the guarded default of 1).</summary>
    public void ShowtOpenLevels() => Engine.Log.Info("OpenLevels: " + (Store.HasKey(openLevels) ? Store.GetInt(openLevels) : 0));

    private void DeleteAll() => Store.DeleteAll();

    /// <summary>For the developer reset in tests; the game itself never wipes progress.</summary>
    internal void DeleteAllForTests() => DeleteAll();
}
