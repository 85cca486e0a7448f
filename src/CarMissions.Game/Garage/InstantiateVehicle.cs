/*
 * Spawns the chosen car in the showroom and answers whether a car is owned. On start it passes the
 * stored choice, or 0 without statistics, to InstantiateCar, which spawns the template, stores the
 * id back, places and turns the car and aims the camera at it. InstantiateCar only overwrites the
 * car field, so the previous object stays in the scene until it is handed to DeleteOldCar.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Sdk;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>Puts the chosen car of the line-up on the showroom's display spot (this object's position).</summary>
public sealed class InstantiateVehicle : Component
{
    public Template[] vehicles = [];
    public UserStatistics? _statistics;
    public ChaseCamera? _dRIVE_Camera;
    public int carId;
    public SceneObject? car;
    public int rotateAngle = -120;

    protected override void OnStart()
    {
        Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "CHOOSE_CAR");
        var id = _statistics.IsAlive() ? _statistics!.GetChoosedCar() : 0;
        InstantiateCar(id);
    }

    public void InstantiateCar(int position)
    {
        // OrFirstCar falls back to 0 even for a count of 0, so an empty array has to be ruled out
        // first.
        if (vehicles.Length == 0) return;
        var inLineup = CarLineup.OrFirstCar(position, vehicles.Length);
        if (inLineup != position) Engine.Log.Warning("Car " + position + " is not in the line-up; showing car 0");
        position = inLineup;
        car = vehicles[position].Spawn(Engine);
        // Stores the corrected id, not the requested one: with ten templates a stored 12 becomes 0
        // and is saved as 0.
        if (_statistics.IsAlive()) _statistics!.SetChoosedCar(position);
        carId = position;
        car.SetActive(true);
        var spot = Transform.Position;
        car.Transform.Position = new Vector3(spot.X, spot.Y + 1, spot.Z);
        car.Transform.Rotate(Vector3.UnitY, rotateAngle);
        var controller = car.GetComponentInChildren<CarController>();
        if (controller.IsAlive()) controller!.CanControl = false;
        if (_dRIVE_Camera.IsAlive()) _dRIVE_Camera!.Target = car;
    }

    public void DeleteOldCar(SceneObject? oldCar)
    {
        if (oldCar.IsAlive()) Engine.Destroy(oldCar);
    }

    /// <summary>Owned when the stored flag is at least the id: car 0 from the start, the others once bought (13).</summary>
    public bool CheckIfIsPurchasedCar(int id)
    {
        var stats = _statistics.IsAlive() ? _statistics! : new UserStatistics(Engine);
        return stats.getOpenCar(id) >= id;
    }
}
