using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>Where the player's car starts: spawns the chosen car with control off and sets the chase camera.</summary>
public sealed class StartPoint : Component
{
    public Template[] vehicles = [];
    internal SceneObject? _car;
    private UserStatistics? userStatistics;

    public const float CameraDistance = 9f;
    public const float CameraHeight = 3f;

    /// <summary>Names of the marker a content template may carry for the car's start pose.</summary>
    public static readonly string[] SpawnPointNames = ["SpawnPoint", "StartPoint", "Start"];

    private SceneObject? ContentSpawnPoint()
    {
        Component? root = FindObjectOfType<Level>() ?? FindObjectOfType<Race>() ?? (Component?)FindObjectOfType<DiamondMission>();
        if (root is null) return null;
        var top = root.Transform;
        while (top.Parent is not null) top = top.Parent;
        foreach (var name in SpawnPointNames)
        {
            var found = FindDeep(top, name);
            if (found is not null && found.SceneObject != SceneObject) return found.SceneObject;
        }
        return null;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children)
        {
            if (FindDeep(c, name) is { } hit) return hit;
        }
        return null;
    }

    protected override void OnStart()
    {
        userStatistics = new UserStatistics(Engine);
        // A mission's content may bring its own start pose.
        if (ContentSpawnPoint() is { } spawn)
        {
            Transform.Position = spawn.Transform.Position;
            Transform.Rotation = spawn.Transform.Rotation;
        }
        var manager = FindObjectOfType<LevelManager>();
        if (manager is null || manager.ContentMissing) return;
        vehicles = manager.vehicles;
        AddCar(userStatistics.GetChoosedCar());
    }

    protected override void OnUpdate()
    {
        var cam = ChaseCamera.Active;
        if (!cam.IsAlive()) return;
        cam!.Distance = CameraDistance;
        cam.Height = CameraHeight;
    }

    public void AddCar(int position)
    {
        if (vehicles.Length == 0)
        {
            Engine.Log.Error("The mission scene has no cars to start with");
            return;
        }
        if (CarLineup.OrFirstCar(position, vehicles.Length) != position)
        {
            // An index the line-up does not have (an old or edited store) drives the first car.
            Engine.Log.Warning("Car " + position + " is not in the line-up; starting with car 0");
            position = 0;
        }
        _car = vehicles[position].Spawn(Engine);
        _car.SetActive(true);
        MissionCars.AddSensor(_car);
        _car.Transform.Position = Transform.Position + new Vector3(0, 1, 0);
        _car.Transform.Rotation = Transform.Rotation;
        var controller = _car.GetComponentInChildren<CarController>();
        if (controller is not null) controller.CanControl = false;
        var cam = ChaseCamera.Active ?? FindObjectOfType<ChaseCamera>();
        if (cam is not null) cam.Target = _car;
    }

    /// <summary>Holds the car over the start point during the countdown; it may settle but not roll away.</summary>
    public void CarPositionAtZero()
    {
        if (!_car.IsAlive()) return;
        var p = _car!.Transform.Position;
        var s = Transform.Position;
        _car.Transform.Position = new Vector3(s.X, p.Y, s.Z);
    }

    internal SceneObject? Car => _car.IsAlive() ? _car : null;
}
