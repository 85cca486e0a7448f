namespace CarMissions.Vehicles;

using CarMissions.Engine;

/// <summary>
/// The player's car. The game sets only <see cref="CanControl"/>: off, the car ignores driving
/// input and coasts to a stop; on, the player drives it.
/// </summary>
public class CarController : Component
{
    public bool CanControl { get; set; } = true;

    /// <summary>The tuning this car drives with.</summary>
    public CarTuning Tuning { get; set; } = CarTuning.Default;

    /// <summary>Forward speed in km/h (negative when reversing).</summary>
    public float SpeedKmh { get; protected set; }
}
