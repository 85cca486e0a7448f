/*
 * Races the player against the best stored run: plays it back as a tinted car, records the current
 * run and shows the gap. AddTo builds the split panel and the component; OnStart finds the race
 * and loads its best run. OnUpdate then works from MissionClock: it moves the ghost, samples the
 * car, times checkpoints and calls Finish, which saves a faster run through GhostFile. The samples
 * in _poses and _checkpoints become that saved GhostRun.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>
/// A race's ghost: records the car's pose at a fixed step of mission clock and the clock at each
/// checkpoint, keeps the run when it beats the stored best, draws the stored best as a see-through
/// car, and shows the split against it at each checkpoint and at the finish.
/// </summary>
public sealed class RaceGhost : Component
{
    /// <summary>Seconds of mission clock between two recorded poses.</summary>
    public const float SampleSeconds = 0.05f;

    /// <summary>How long a split stays on the HUD.</summary>
    public const float SplitShowSeconds = 3f;

    public SceneObject? splitBox;
    public Label? splitCaption;
    public Label? splitLabel;

    private LevelManager? _manager;
    private GhostRun? _best;
    private SceneObject? _ghostCar;
    /// <summary>
    /// Entry i is the pose at i * SampleSeconds of mission clock. GhostRun.PoseAt relies on that
    /// spacing, so no step may be skipped.
    /// </summary>
    private readonly List<GhostPose> _poses = [];
    private readonly List<float> _checkpoints = [];
    /// <summary>
    /// Ends recording and checkpoint timing, while the ghost car keeps moving.
    /// </summary>
    private bool _finished;
    private bool _stopped;
    private double _splitUntil = -1;
    private int _race;

    internal GhostRun? Best => _best;

    protected override void OnStart()
    {
        splitBox?.SetActive(false);
        _manager = LevelManager.Find(Engine);
        var stats = new UserStatistics(Engine);
        if (_manager is null || _manager.ContentMissing || stats.GetChoosedLevetType() != levelsType.Race)
        {
            _stopped = true;
            return;
        }
        _race = stats.GetChoosedRace();
        if (Engine.Options.DataDirectory is { } dir && !AttractState.Of(Engine).Active) _best = GhostFile.Load(dir, _race, Engine.Log);
        // The best run stays loaded when the ghost is switched off, so splits still appear without
        // the car.
        if (_best is not null && GhostSettings.Shown(Engine)) _ghostCar = BuildGhostCar(_best.CarId);
    }

    private SceneObject BuildGhostCar(int carId)
    {
        var cars = CarLineup.Cars(Engine);
        // Decoding does not range-check the car id, so it goes through OrFirstCar with the
        // line-up's size before serving as an index.
        var look = cars[CarLineup.OrFirstCar(carId, cars.Count)].Look;
        var root = new SceneObject("GhostCar", SceneObject.Scene);
        CarBuilder.BuildShell(root, look);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Washed towards pale blue and see-through, so it never reads as a real car.
            var c = r.Color;
            // Averaging keeps some of the car's own shading: a red of 0 becomes 75 and 255 becomes
            // 202. Alpha is fixed at 90 of 255.
            r.Color = new Color((byte)((c.R + 150) / 2), (byte)((c.G + 200) / 2), (byte)((c.B + 255) / 2), 90);
            r.CastShadows = false;
        }
        Place(root, _best!.PoseAt(0));
        return root;
    }

    private static void Place(SceneObject car, GhostPose pose)
    {
        car.Transform.Position = pose.Position;
        car.Transform.Rotation = pose.Rotation;
    }

    /// <summary>
    /// Reads zero three seconds after _startTime and is negative before that. Callers must have
    /// checked _manager first.
    /// </summary>
    private float MissionClock => (float)(Engine.Clock.TimeAsDouble - _manager!._startTime - 3);

    protected override void OnUpdate()
    {
        // Stands before the early returns, so the finish split still times out once _finished is
        // set.
        if (_splitUntil >= 0 && Engine.Clock.TimeAsDouble > _splitUntil)
        {
            splitBox?.SetActive(false);
            _splitUntil = -1;
        }
        if (_stopped || !_manager.IsAlive()) return;
        var clock = MissionClock;
        if (_ghostCar.IsAlive())
        {
            // PoseAt clamps at both ends: the ghost waits at its first pose while the clock is
            // negative, and rests at its last until it is hidden two seconds after its finish.
            Place(_ghostCar!, _best!.PoseAt(clock));
            _ghostCar!.SetActive(clock <= _best.FinishTime + 2);
        }
        if (clock < 0 || _finished) return;
        var car = FindObjectOfType<CarController>();
        // A slow frame fills each step it passed with the same pose: with one pose stored and the
        // clock at 0.12, steps 0.05 and 0.10 are both added.
        if (car is not null)
        {
            while (_poses.Count * SampleSeconds <= clock) _poses.Add(new GhostPose(car.Transform.Position, car.Transform.Rotation));
        }
        while (_manager!._collectedCheckpoints > _checkpoints.Count)
        {
            // Added before the lookup, so Count is the checkpoint's number from 1, as BestAt
            // expects. Once _raceLastCheckpoint is set, the split is left to Finish.
            _checkpoints.Add(clock);
            if (!_manager._raceLastCheckpoint && SplitTimes.BestAt(_best, _checkpoints.Count) is { } at)
            {
                ShowSplit("CHECKPOINT " + _checkpoints.Count, SplitTimes.GapHundredths(clock, at));
            }
        }
        if (_manager._raceLastCheckpoint) Finish(clock);
        else if (LevelManager.MissionOver(Engine)) _finished = true; // ended otherwise: nothing to keep
    }

    private void Finish(float clock)
    {
        _finished = true;
        if (_best is not null) ShowSplit("BEST RUN", SplitTimes.GapHundredths(clock, _best.FinishTime));
        // A tie keeps the stored run. A run without poses is not written, as Decode rejects a pose
        // count below 1.
        if (_poses.Count == 0 || (_best is not null && clock >= _best.FinishTime)) return;
        if (AttractState.Of(Engine).Active || Engine.Options.DataDirectory is not { } dir) return;
        var carId = new UserStatistics(Engine).GetChoosedCar();
        if (GhostFile.Save(dir, new GhostRun(_race, carId, SampleSeconds, clock, [.. _checkpoints], [.. _poses]), Engine.Log))
        {
            Engine.Log.Info("Ghost of race " + _race + " kept: " + TimeCounter.ShowTime(clock));
        }
    }

    private void ShowSplit(string caption, int hundredths)
    {
        if (splitLabel.IsAlive())
        {
            splitLabel!.Text = SplitTimes.Format(hundredths);
            splitLabel.Color = SplitTimes.ColourOf(hundredths);
        }
        if (splitCaption.IsAlive()) splitCaption!.Text = caption;
        splitBox?.SetActive(true);
        _splitUntil = Engine.Clock.TimeAsDouble + SplitShowSeconds;
    }

    /// <summary>Puts the ghost and its split panel (right of the mission clock) into a mission scene.</summary>
    public static RaceGhost AddTo(Scene scene, SceneObject canvas, float top)
    {
        var box = UiKit.PanelBox(canvas, "SplitTime", new Vector2(0.5f, 1), new Vector2(180, 64), new Vector2(250, -top));
        var caption = UiKit.Text(box, "SplitCaption", "", new Vector2(0.5f, 1), new Vector2(176, 20), new Vector2(0, -2), fontSize: 15, color: UiKit.TextDim);
        var label = UiKit.Text(box, "SplitLabel", "", new Vector2(0.5f, 0), new Vector2(176, 42), new Vector2(0, 2), fontSize: 34, outline: true);
        box.SetActive(false);
        return new SceneObject("RaceGhost", scene).AddComponent(new RaceGhost { splitBox = box, splitCaption = caption, splitLabel = label });
    }
}
