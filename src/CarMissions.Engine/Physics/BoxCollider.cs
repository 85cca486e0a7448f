using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CarMissions.Engine;

/// <summary>A box of <see cref="Size"/> (full extents, local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    internal override bool HasShape => true;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
    }
}
