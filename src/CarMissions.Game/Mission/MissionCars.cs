using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The mission scene's car line-up: the garage's ten cars, in garage order.</summary>
public static class MissionCars
{
    /// <summary>The templates the mission spawns from; the stored car index picks one.</summary>
    public static Template[] LineUp(GameEngine engine) => [.. CarLineup.Templates(engine)];

    /// <summary>Gives a spawned car the mission's contact sensor, once.</summary>
    public static void AddSensor(SceneObject car)
    {
        if (car.GetComponent<UserCar>() is null) car.AddComponent<UserCar>();
    }
}
