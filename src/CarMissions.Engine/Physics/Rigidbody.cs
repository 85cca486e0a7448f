namespace CarMissions.Engine;

public enum BodyKind
{
    Dynamic,
    Static,
    Kinematic,
}

/// <summary>Makes its object a rigid body of the physics world; colliders on it and its children form its shape.</summary>
public class Rigidbody : Component
{
    public BodyKind Kind { get; set; } = BodyKind.Dynamic;
    public float Mass { get; set; } = 1f;
    public System.Numerics.Vector3 Velocity { get; set; }
    public System.Numerics.Vector3 AngularVelocity { get; set; }
}
