using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>
/// What the way-finding aids share: the player's car, the mission's route and where to go next.
/// Shows each aid's piece while the mission clock runs and the aid is switched on.
/// </summary>
public sealed class WayfindHud : Component
{
    private readonly List<(DrivingAid Aid, SceneObject Piece)> _pieces = [];
    private TimeCounter? _timer;
    private StartPoint? _start;
    private CarController? _car;
    private UserStatistics? _stats;

    /// <summary>The route already known: the start, then the checkpoints in driving order.</summary>
    public IReadOnlyList<Vector3> Route { get; private set; } = [];

    public Checkpoint[] Checkpoints { get; private set; } = [];

    /// <summary>The town's roads, when the mission runs on the installed content.</summary>
    public TownData? Town { get; private set; }

    /// <summary>The turn at each checkpoint of a race (-1 left, +1 right, 0 none); empty otherwise.</summary>
    public int[] Turns { get; private set; } = [];

    public DiamondMission? DiamondMap { get; private set; }

    /// <summary>The player is driving: the clock runs and the game is not paused.</summary>
    public bool Driving { get; private set; }

    public CarController? Car => _car.IsAlive() ? _car : null;

    public int VisibleCheckpoint { get; private set; } = -1;

    /// <summary>Where the arrow points now, if anywhere.</summary>
    public Vector3? Target { get; private set; }

    /// <summary>Shows <paramref name="piece"/> only while driving with <paramref name="aid"/> on.</summary>
    public void Add(DrivingAid aid, SceneObject piece)
    {
        _pieces.Add((aid, piece));
        piece.SetActive(false);
    }

    protected override void OnStart()
    {
        _timer = FindObjectOfType<TimeCounter>();
        _start = FindObjectOfType<StartPoint>();
        Town = Engine.InstalledContent?.Set.Town;
        Checkpoints = WayTargets.Checkpoints(Engine);
        DiamondMap = FindObjectOfType<DiamondMission>();
        var route = new List<Vector3> { _start?.Transform.Position ?? Vector3.Zero };
        route.AddRange(Checkpoints.Select(c => c.Transform.Position));
        Route = Checkpoints.Length > 0 ? route : [];
        if (FindObjectOfType<Race>() is not null && Engine.InstalledContent is { } content)
        {
            var n = new UserStatistics(Engine).GetChoosedRace();
            if (content.Set.Races.FirstOrDefault(r => r.Number == n) is { } race && race.Checkpoints.Count == Checkpoints.Length)
                Turns = TurnWarnings.Turns(race, content.Set.Town);
        }
    }

    protected override void OnUpdate()
    {
        if (!_car.IsAlive()) _car = _start?.Car?.GetComponentInChildren<CarController>();
        Driving = _timer.IsAlive() && _timer!.showLevelTime && !ProgramState.Of(Engine).Pause && Car is not null;
        VisibleCheckpoint = WayTargets.VisibleCheckpoint(Checkpoints);
        Target = Car is { } car ? WayTargets.Target(Checkpoints, DiamondMap, _stats ??= new UserStatistics(Engine), car.Transform.Position) : null;
        foreach (var (aid, piece) in _pieces)
        {
            var on = Driving && DrivingAids.IsOn(Engine, aid);
            if (piece.IsAlive() && piece.ActiveSelf != on) piece.SetActive(on);
        }
    }
}
