namespace CarMissions.Vehicles;

/// <summary>How a car drives: loaded from the car line-up file.</summary>
public sealed record CarTuning(
    float Mass = 1200f,
    float EnginePower = 90f,
    float TopSpeedKmh = 150f,
    float Grip = 1f,
    float SteeringDegrees = 32f,
    float BrakeForce = 1f)
{
    public static readonly CarTuning Default = new();
}
