using System.Collections;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The mission scene's controller: loads the chosen mission's content, counts what the car
/// passes and hits, decides when the mission is over and hands it to the scorers five seconds later.
/// </summary>
public sealed partial class LevelManager : Component, IDoubleReward
{
    public FinishMenu? _finishMenu;
    public SceneObject? _loseMenu;
    public Label? _levelTimeLabel;
    public Label? _levelFirstTimeLabel;
    public Label? _levelSecondTimeLabel;
    public Label? _levelThirdTimeLabel;
    public TimeCounter? _timerCounter;
    public SceneObject[] _acummulatedStars = [];
    public Sprite? _greenStar;
    public Sprite? _emptyStar;
    public Label? _diamondsText;
    /// <summary>"FINISH", "CRASH!" or "TIME UP" across the screen from the moment the mission ends; optional.</summary>
    public Label? _endBanner;
    /// <summary>The lose panel's line saying why the mission was lost; optional.</summary>
    public Label? _loseReasonLabel;

    public const string FinishBanner = "FINISH";
    public const string CrashBanner = "CRASH!";
    public const string IdleBanner = "TIME UP";

    /// <summary>What ended the mission first (one of the banner texts), null while it runs.</summary>
    internal string? _endCause;

    public int totalCoins;

    internal UserStatistics _statistics = null!;
    public string levelName;
    public string raceName;
    internal Level? _level;
    internal Race? _race;
    internal DiamondMission? _diamondsMission;

    internal int _collectedCheckpoints;
    internal int _collectedCars;
    internal int _collectedBricks;
    internal int _collectedDiamonds;
    public int _collectedDiamondsPerSession;
    internal bool _raceLastCheckpoint;
    private int _oldCollectedCheckpoints;
    private int _oldCollectedCars;
    private int _oldCollectedBricks;
    internal float _lastActiveTime;
    internal bool _startCalculateInactive;
    internal double _startTime;
    internal int _levelMaxWaitTime;
    internal int _totalCheckPoints;
    internal int _totalCars;
    internal int _totalBricks;
    internal int _totalDiamonds;
    internal bool _isFirstCar;
    internal bool _isFirstBrick;

    // One pair for the whole game, shared by every manager and kept across scene loads.
    internal bool _startCalculate
    {
        get => ProgramState.Of(Engine).StartCalculate;
        set => ProgramState.Of(Engine).StartCalculate = value;
    }

    internal bool _calculateIsStarted
    {
        get => ProgramState.Of(Engine).CalculateIsStarted;
        set => ProgramState.Of(Engine).CalculateIsStarted = value;
    }

    public int coinsPerLevel;
    public int coinsPerCheckpoint;
    public int coinsPerCar;
    public int coinsPerBrick;

    /// <summary>The car line-up, in the garage's order: the stored car index selects from it.</summary>
    public Template[] vehicles = [];

    internal List<LevelTimings> _racingTimings;

    // Set when the chosen mission has no usable content; the player is sent back to where it was chosen.
    private bool _contentMissing;

    public LevelManager() : this(null) { }

    /// <summary>Made for <paramref name="engine"/>, whose log gets the creation line.</summary>
    public LevelManager(GameEngine? engine) : base(engine)
    {
        levelName = "Prefubs/Levels/Level";
        raceName = "Prefubs/Levels/Time_";
        _levelMaxWaitTime = 20;
        _isFirstCar = true;
        _isFirstBrick = true;
        coinsPerLevel = 25;
        coinsPerCheckpoint = 45;
        coinsPerCar = 30;
        coinsPerBrick = 5;
        _racingTimings = [];
        engine?.Log.Info("<color=red>Level Manager Create!!!!!!!!!!</color>");
    }

    private levelsType LevelType => _statistics.GetChoosedLevetType();

    protected override void OnCreate()
    {
        _startTime = Engine.Clock.TimeAsDouble;
        _statistics = new UserStatistics(Engine);
        Engine.Log.Info("Level type " + (int)LevelType);
        switch (LevelType)
        {
            case levelsType.Challenges:
            {
                var n = _statistics.GetChoosedLevel();
                levelName = "Prefubs/Levels/Level" + n;
                // The number goes in before the content's own start reads it.
                var root = SpawnContent<Level>(levelName);
                if (root is not null) root._levelId = n;
                break;
            }
            case levelsType.Race:
            {
                var n = _statistics.GetChoosedRace();
                raceName = "Prefubs/Levels/Time_" + n;
                var root = SpawnContent<Race>(raceName);
                if (root is not null) root._racelId = n;
                FillRacingTimings();
                if (!_contentMissing && FindTimings(n) is null) GiveUp("Race " + n + " has no par times");
                break;
            }
            case levelsType.Diamonds:
                SpawnContent<DiamondMission>("Prefubs/Levels/diamonds");
                break;
        }
    }

    /// <summary>Spawns a content template and checks that it brought its root; otherwise back to the grid.</summary>
    private T? SpawnContent<T>(string path) where T : Component
    {
        var template = Engine.Templates.Load(path);
        if (template is null)
        {
            // The library has already written the error line naming the path.
            GiveUp(null);
            return null;
        }
        SceneObject copy;
        try
        {
            copy = template.Spawn(Engine);
        }
        catch (Exception ex)
        {
            GiveUp("Template " + path + " could not be built: " + ex.Message);
            return null;
        }
        var root = copy.GetComponentInChildren<T>(includeInactive: true);
        var checkpoints = root switch
        {
            Level l => l.checkPoints,
            Race r => r.checkPoints,
            _ => null,
        };
        if (root is null || checkpoints is { Length: 0 } || checkpoints?.Any(c => !c.IsAlive()) == true)
        {
            GiveUp("Template " + path + (root is null ? " has no " + typeof(T).Name : " has no usable checkpoints"));
            Engine.Destroy(copy);
            return null;
        }
        return root;
    }

    private void GiveUp(string? error)
    {
        if (error is not null) Engine.Log.Error(error);
        _contentMissing = true;
        // The diamond map has no grid: it is reached from the main menu, so the player goes back there.
        Engine.LoadScene(LevelType == levelsType.Diamonds ? GameScenes.MainMenu : GameScenes.MissionSelect);
    }

    internal bool ContentMissing => _contentMissing;

    private void FillRacingTimings()
    {
        _racingTimings.Add(new LevelTimings(1, 20.75f, 21.2f, 22.3f));
        _racingTimings.Add(new LevelTimings(2, 23.6f, 24.3f, 25.75f));
        _racingTimings.Add(new LevelTimings(3, 39.2f, 42.8f, 46.75f));
        _racingTimings.Add(new LevelTimings(4, 54.6f, 59.1f, 64.55f));
        _racingTimings.Add(new LevelTimings(5, 45.2f, 48.3f, 52.2f));
        _racingTimings.Add(new LevelTimings(6, 50.35f, 53.275f, 56.5f));
        _racingTimings.Add(new LevelTimings(7, 52.275f, 55.6f, 58.25f));
        _racingTimings.Add(new LevelTimings(8, 47.2f, 51.3f, 54.75f));
        _racingTimings.Add(new LevelTimings(9, 55.2f, 58.3f, 62.33f));
        _racingTimings.Add(new LevelTimings(10, 45.2f, 48.3f, 52.75f));
        _racingTimings.Add(new LevelTimings(11, 46.2f, 49.3f, 52.75f));
        _racingTimings.Add(new LevelTimings(12, 55.2f, 59.3f, 62.75f));
        _racingTimings.Add(new LevelTimings(13, 53.6f, 57.15f, 59.33f));
        _racingTimings.Add(new LevelTimings(14, 62.4f, 65.35f, 67.75f));
        _racingTimings.Add(new LevelTimings(15, 51.2f, 54.3f, 58.75f));
        _racingTimings.Add(new LevelTimings(16, 44.4f, 47.2f, 50.25f));
        _racingTimings.Add(new LevelTimings(17, 45.12f, 47.275f, 50.66f));
        _racingTimings.Add(new LevelTimings(18, 64.2f, 68.3f, 72.75f));
    }

    protected override void OnStart()
    {
        _calculateIsStarted = false;
        _startCalculate = false;
        if (_contentMissing) return;
        switch (LevelType)
        {
            case levelsType.Challenges:
                ShowBestTimes();
                _level = FindObjectOfType<Level>();
                if (_level is null) break;
                _level._levelId = _statistics.GetChoosedLevel();
                _totalBricks = _level.bricks.Length;
                _totalCheckPoints = _level.checkPoints.Length;
                _totalCars = _level.sceneCars.Length;
                break;
            case levelsType.Race:
                ShowBestRaceTimes();
                _race = FindObjectOfType<Race>();
                if (_race is null) break;
                _race._racelId = _statistics.GetChoosedRace();
                _totalCheckPoints = _race.GetCheckPointsCount();
                break;
            case levelsType.Diamonds:
                _diamondsMission = FindObjectOfType<DiamondMission>();
                if (_diamondsMission is null) break;
                _diamondsText?.SceneObject.SetActive(true);
                _totalDiamonds = _diamondsMission.GetDiamondsCount();
                ChangeCollectedDiamonsText(_statistics.GetCollectedDiamonds());
                Engine.Log.Info("<color=green>DIamonds count " + _totalDiamonds + "</color>");
                _levelFirstTimeLabel?.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
                _levelSecondTimeLabel?.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
                _levelThirdTimeLabel?.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
                break;
        }
    }

    protected override void OnUpdate()
    {
        if (_contentMissing) return;
        if (_startCalculate && !_calculateIsStarted)
        {
            _levelTimeLabel?.SceneObject.SetActive(false);
            StartRoutine(StartCalculateScore());
            _calculateIsStarted = true;
            // Plain to see at once: the car rolls on under the banner while the last knocks still count.
            if (_endBanner.IsAlive())
            {
                _endBanner!.Text = _endCause ?? FinishBanner;
                _endBanner.SceneObject.SetActive(true);
            }
            if (_timerCounter.IsAlive()) _timerCounter!.showLevelTime = false;
        }
        if (LevelType != levelsType.Diamonds) CheckIfIsActive();
    }

    /// <summary>The inactivity rule: 20 seconds of mission clock without a new checkpoint, car or brick end the mission.</summary>
    public void CheckIfIsActive()
    {
        var now = Engine.Clock.TimeAsDouble;
        var missionClock = (float)(now - _startTime - 3);
        var idle = missionClock - _lastActiveTime;
        if (_collectedCheckpoints != _oldCollectedCheckpoints)
        {
            _oldCollectedCheckpoints = _collectedCheckpoints;
            _lastActiveTime = missionClock;
        }
        if (_collectedCars != _oldCollectedCars)
        {
            _oldCollectedCars = _collectedCars;
            _lastActiveTime = missionClock;
        }
        if (_collectedBricks != _oldCollectedBricks)
        {
            _oldCollectedBricks = _collectedBricks;
            _lastActiveTime = missionClock;
        }
        if (idle > _levelMaxWaitTime)
        {
            _startCalculate = true;
            _startCalculateInactive = true;
            _endCause ??= IdleBanner;
        }
    }

    public void EnterCheckPoints(bool isLast, int checkPointId)
    {
        _collectedCheckpoints += 1;
        if (_level.IsAlive()) _level!.ShowNewCheckpoint(checkPointId + 1);
        else if (LevelType == levelsType.Race && _race.IsAlive()) _race!.ShowNewCheckpoint(checkPointId + 1);
        if (isLast)
        {
            _startCalculate = true;
            _endCause ??= FinishBanner;
            if (_finishMenu.IsAlive()) _finishMenu!.CloseDriveCanvas();
        }
    }

    public void EnterSceneCar()
    {
        _collectedCars += 1;
        if (_isFirstCar || _isFirstBrick)
        {
            _startCalculate = true;
            _endCause ??= CrashBanner;
            _isFirstCar = false;
        }
    }

    public void EnterBricks()
    {
        _collectedBricks += 1;
        if (_isFirstBrick || _isFirstCar)
        {
            _startCalculate = true;
            _endCause ??= CrashBanner;
            _isFirstBrick = false;
        }
    }

    public void FallBrick() => _collectedBricks += 1;

    public void RaceFinished() => _raceLastCheckpoint = true;

    public void EnterDiamonds(int diamondId)
    {
        _collectedDiamonds = _statistics.GetCollectedDiamonds() + 1;
        _collectedDiamondsPerSession += 1;
        _statistics.SetCollectedDiamond(diamondId);
        _statistics.SetUnpaidDiamonds(_statistics.GetUnpaidDiamonds() + 1);
        _statistics.SetCollectedDiamonds(_collectedDiamonds);
        Engine.Log.Info("<color=yellow>Diamonds _collectedDiamondsPerSession </color>" + _collectedDiamondsPerSession);
        ChangeCollectedDiamonsText(_statistics.GetCollectedDiamonds());
    }

    private void ChangeCollectedDiamonsText(int collectedDemonds)
    {
        if (_diamondsText.IsAlive()) _diamondsText!.Text = "Collected diamonds " + collectedDemonds + "/" + _totalDiamonds;
    }

    /// <summary>The hand-off: the driving controls go at once, the scorer five seconds later so falling bricks still count.</summary>
    private IEnumerator StartCalculateScore()
    {
        if (_finishMenu.IsAlive()) _finishMenu!.CloseDriveCanvas();
        yield return Wait.ForSeconds(5);
        _endBanner?.SceneObject.SetActive(false);
        switch (LevelType)
        {
            case levelsType.Challenges:
                CalculateLevelScore();
                break;
            case levelsType.Race:
                CalculatePercentsForRaceStars();
                break;
        }
    }

    /// <summary>Opens the lose panel with the reason the mission was lost.</summary>
    private void ShowLoseMenu(string reason)
    {
        if (_loseReasonLabel.IsAlive()) _loseReasonLabel!.Text = reason;
        if (_loseMenu.IsAlive()) _loseMenu!.SetActive(true);
    }

    internal static string IdleReason(int seconds) => "No progress for " + seconds + " seconds";

    /// <summary>The mission is over and waiting for (or past) its scoring.</summary>
    public static bool MissionOver(GameEngine engine) => ProgramState.Of(engine).StartCalculate;

    /// <summary>The scene's single mission controller, for partners that find it by type.</summary>
    internal static LevelManager? Find(GameEngine engine) => engine.FindObjectOfType<LevelManager>();
}
