using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CarMissions.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    internal override bool HasShape => true;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return new SphereShape(MathF.Max(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-3f));
    }
}
