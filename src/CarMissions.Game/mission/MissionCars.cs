using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>The mission scene's car line-up, in garage order, each car carrying the contact sensor.</summary>
public static class MissionCars
{
    /// <summary>The templates the mission spawns from; the stored car index picks one.</summary>
    public static Template[] LineUp(GameEngine engine) => [StandIn];

    // Until the shared line-up lands: one plain car, so a mission can be started and scored.
    private static readonly Template StandIn = new("Cars/MissionStandIn", BuildStandIn);

    private static void BuildStandIn(SceneObject root)
    {
        root.AddComponent(new Rigidbody { Mass = 1200 });
        var body = root.CreateChild("Body", new Vector3(0, 0.55f, 0));
        body.Transform.LocalScale = new Vector3(1.8f, 0.8f, 4.2f);
        body.AddComponent(new MeshRenderer { Mesh = Meshes.RoundedBox, Color = new Color(220, 50, 40) });
        root.AddComponent<CarController>();
        AddSensor(root);
    }

    /// <summary>Gives a car the mission's contact sensor, once.</summary>
    public static void AddSensor(SceneObject car)
    {
        if (car.GetComponent<UserCar>() is null) car.AddComponent<UserCar>();
    }
}
