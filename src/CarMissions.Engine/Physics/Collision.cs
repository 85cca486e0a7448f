using System.Numerics;

namespace CarMissions.Engine;

/// <summary>A touch between two solid bodies, as delivered to each party.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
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

    /// <summary>The other party's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Where the two touched, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other party towards the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>The receiver's velocity minus the other party's, just before the touch.</summary>
    public Vector3 RelativeVelocity { get; }

    public T? GetComponent<T>() where T : class => Collider.Owner?.GetComponent<T>() ?? Collider.Owner?.GetComponentInParent<T>();
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
