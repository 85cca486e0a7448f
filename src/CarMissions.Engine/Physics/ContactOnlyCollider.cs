using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CarMissions.Engine;

/// <summary>
/// A collider that never enters the physics world: it can only be named in contacts delivered
/// by hand (scripted contacts, tests of contact rules).
/// </summary>
public sealed class ContactOnlyCollider : Collider
{
    internal override RigidBodyShape CreateLocalShape(Vector3 scale) => new SphereShape(0.01f);

    protected internal override void OnEnable() { }

    protected internal override void OnDisable() { }
}
