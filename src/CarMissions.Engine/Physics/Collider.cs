using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// Base of the physics shapes attached to scene objects; solid or trigger. A collider joins the body of
/// the nearest <see cref="Rigidbody"/> at or above its object; without one its object becomes a static body.
/// Several colliders on one body form a compound shape.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => SetShape(ref _isTrigger, value);
    }

    /// <summary>Centre of the shape in its object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>The rigid body this collider belongs to (its own object's or a parent's), if any.</summary>
    public Rigidbody? AttachedRigidbody => Owner?.GetComponentInParent<Rigidbody>();

    /// <summary>The world's body part this collider is in; null while disabled.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Index of this collider in its body's shape list, for the world to find it from a shape.</summary>
    internal int ShapeIndex { get; set; } = -1;

    /// <summary>The Jitter shape for this collider, scaled; null for a shapeless collider (one that only receives contacts fed by hand).</summary>
    internal virtual Jitter2.Collision.Shapes.RigidBodyShape? CreateLocalShape(Vector3 scale) => null;

    internal virtual bool HasShape => false;

    /// <summary>Sets a field the shape is made from; a real change rebuilds the body's shape.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        ShapeChanged();
    }

    private void ShapeChanged()
    {
        if (Body is not null && Owner is { } o) o.Scene.Engine.Physics.MarkDirty(this);
    }

    protected internal override void OnEnable()
    {
        if (HasShape) Engine.Physics.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (HasShape) Engine.Physics.Unregister(this);
    }
}
