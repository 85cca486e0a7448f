namespace CarMissions.Vehicles;

using CarMissions.Engine;

/// <summary>Follows a target from behind and above; distance and height may be set every frame.</summary>
public class ChaseCamera : Component
{
    public SceneObject? Target { get; set; }
    public float Distance { get; set; } = 7f;
    public float Height { get; set; } = 2.5f;

    /// <summary>The chase camera the vehicle package currently drives (the last one enabled).</summary>
    public static ChaseCamera? Active { get; protected set; }
}
