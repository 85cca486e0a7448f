namespace CarMissions.Engine;

/// <summary>Base of the physics shapes attached to scene objects; solid or trigger.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider belongs to (its own object's or a parent's), if any.</summary>
    public Rigidbody? AttachedRigidbody => Owner?.GetComponentInParent<Rigidbody>();
}

/// <summary>A touch between two solid bodies, as delivered to each party.</summary>
public sealed class Collision
{
    public Collision(Collider collider, System.Numerics.Vector3 point, System.Numerics.Vector3 normal, System.Numerics.Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other party's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other party's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public System.Numerics.Vector3 Point { get; }
    public System.Numerics.Vector3 Normal { get; }
    public System.Numerics.Vector3 RelativeVelocity { get; }

    public T? GetComponent<T>() where T : class => Collider.Owner?.GetComponent<T>() ?? Collider.Owner?.GetComponentInParent<T>();
}
