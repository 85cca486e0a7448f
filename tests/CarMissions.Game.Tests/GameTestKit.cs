using System.Numerics;
using CarMissions.Engine;
using CarMissions.Sdk;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests;

/// <summary>
/// A headless game with every scene registered and recording services, for menu and mission
/// tests alike: scenes are loaded and buttons clicked as a player would, missions run on small
/// hand-built content whose contacts are fed by hand, the clock is stepped in frames.
/// </summary>
public class GameTestKit : IDisposable
{
    public GameEngine Engine { get; }
    public RecordingAds Ads { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public UserStatistics Stats => new(Engine);

    /// <summary>The game-wide flags (mission over, pause) of this engine.</summary>
    public ProgramState State => ProgramState.Of(Engine);

    public IPreferencesStore Prefs => Engine.Prefs;

    public IEnumerable<string> Log => Engine.Log.Lines;

    /// <summary>The active scene's name.</summary>
    public string Scene => Engine.ActiveScene.Name;

    public GameTestKit()
    {
        Engine = new GameEngine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        SceneGraph.Register(Engine);
        Engine.ServiceHub.Ads = Ads;
        Engine.ServiceHub.Analytics = Analytics;
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads a scene and runs its first frame, so every start hook has run.</summary>
    public Scene Load(int index)
    {
        var scene = Engine.LoadSceneNow(index);
        Engine.RunFrames(1);
        return scene;
    }

    public Scene Load(string name)
    {
        var scene = Engine.LoadSceneNow(name);
        Engine.RunFrames(1);
        return scene;
    }

    /// <summary>
    /// Clicks a button by its scene object's name through the pointer and the UI's hit test (so a
    /// covered button fails the test), then runs the frame that carries out a requested load.
    /// </summary>
    public void Click(string name)
    {
        Press(name);
        Engine.RunFrames(1);
    }

    /// <summary>The click alone: what it does within its frame, before the next one runs.</summary>
    public void Press(string name)
    {
        var b = Engine.Ui.FindButton(name);
        Assert.True(b is not null, $"no button {name}");
        var missed = Engine.Ui.Tap(b!);
        Assert.True(missed is null, $"button {name} {missed}");
    }

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");

    /// <summary>Registers a challenge template: checkpoints along +Z, parked cars and bricks beside the road.</summary>
    public void RegisterLevel(int n, int checkpoints, int cars, int bricks) =>
        Engine.Templates.Register("Prefubs/Levels/Level" + n, root =>
        {
            var level = root.AddComponent<Level>();
            level.checkPoints = MakeCheckpoints(root, checkpoints);
            level.sceneCars = Enumerable.Range(0, cars).Select(i =>
            {
                var o = root.CreateChild("SceneCar" + i, new Vector3(20, 0, i * 10));
                o.AddComponent<TestCollider>();
                return o.AddComponent<SceneCar>();
            }).ToArray();
            level.bricks = Enumerable.Range(0, bricks).Select(i =>
            {
                var o = root.CreateChild("Brick" + i, new Vector3(-20, 0, i * 2));
                o.AddComponent<TestCollider>();
                return o.AddComponent<Brick>();
            }).ToArray();
        });

    public void RegisterRace(int n, int checkpoints) =>
        Engine.Templates.Register("Prefubs/Levels/Time_" + n, root =>
        {
            var race = root.AddComponent<Race>();
            race.checkPoints = MakeCheckpoints(root, checkpoints);
        });

    public void RegisterDiamonds(int count) =>
        Engine.Templates.Register("Prefubs/Levels/diamonds", root =>
        {
            var map = root.AddComponent<DiamondMission>();
            map.diamonds = Enumerable.Range(0, count).Select(i =>
            {
                var o = root.CreateChild("Diamond" + i, new Vector3(i * 5, 1, 30));
                o.AddComponent<TestCollider>().IsTrigger = true;
                return o.AddComponent<Diamond>();
            }).ToArray();
        });

    private static Checkpoint[] MakeCheckpoints(SceneObject root, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var o = root.CreateChild("Checkpoint" + i, new Vector3(0, 0, 30 + i * 30));
            o.AddComponent<TestCollider>().IsTrigger = true;
            return o.AddComponent<Checkpoint>();
        }).ToArray();

    public Scene StartChallenge(int n, int checkpoints = 5, int cars = 2, int bricks = 10)
    {
        RegisterLevel(n, checkpoints, cars, bricks);
        Stats.SetChoosedLevetType(levelsType.Challenges);
        Stats.SetChoosedLevel(n);
        return Load();
    }

    public Scene StartRace(int n, int checkpoints = 3)
    {
        RegisterRace(n, checkpoints);
        Stats.SetChoosedLevetType(levelsType.Race);
        Stats.SetChoosedRace(n);
        return Load();
    }

    public Scene StartDiamonds(int count)
    {
        RegisterDiamonds(count);
        Stats.SetChoosedLevetType(levelsType.Diamonds);
        return Load();
    }

    public Scene Load() => Load(GameScenes.Mission);

    public LevelManager Manager => Engine.FindObjectOfType<LevelManager>()!;
    public TimeCounter Timer => Engine.FindObjectOfType<TimeCounter>()!;
    public SceneObject Car => Engine.FindObjectOfType<UserCar>()!.SceneObject;
    public CarController Controller => Engine.FindObjectOfType<CarController>()!;
    public Checkpoint[] Checkpoints => (Engine.FindObjectOfType<Level>()?.checkPoints ?? Engine.FindObjectOfType<Race>()!.checkPoints);

    public SceneObject Obj(string name) => Engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object {name}");
    public string Text(string name) => Obj(name).GetComponent<Label>()!.Text;

    private Collider CarCollider => Car.GetComponent<Collider>() ?? Car.AddComponent<TestCollider>();

    /// <summary>The car drives through a checkpoint: both parties see the trigger.</summary>
    public void Pass(int checkpoint) => Pass(Checkpoints[checkpoint].SceneObject);

    public void Pass(SceneObject piece)
    {
        var col = piece.GetComponent<Collider>()!;
        var carCol = CarCollider;
        Engine.DeliverTrigger(piece, carCol);
        Engine.DeliverTrigger(Car, col);
    }

    /// <summary>The car hits a parked car or a brick: both parties see the collision.</summary>
    public void Hit(SceneObject piece)
    {
        var carCol = CarCollider;
        var col = piece.GetComponent<Collider>()!;
        Engine.DeliverCollision(piece, new Collision(carCol, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
        Engine.DeliverCollision(Car, new Collision(col, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
    }

    /// <summary>Two pieces knock against each other.</summary>
    public void Knock(SceneObject a, SceneObject b)
    {
        Engine.DeliverCollision(a, new Collision(b.GetComponent<Collider>()!, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
        Engine.DeliverCollision(b, new Collision(a.GetComponent<Collider>()!, Vector3.Zero, Vector3.UnitY, Vector3.Zero));
    }

    public int LogCount(string line) => Engine.Log.Count(line);

    /// <summary>Runs frames until the mission is over (by the inactivity rule when nothing else ends it).</summary>
    public void RunUntilOver()
    {
        for (var i = 0; i < 60 * 25 && !State.StartCalculate; i++) Engine.RunFrames(1);
        Assert.True(State.StartCalculate, "the mission did not end");
    }
}
