using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// computed on demand; y is up, and forward is +Z.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Version++; } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; Version++; } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Version++; } }

    /// <summary>Counts changes to the local pose and the parent, so a reader can tell nothing moved without the matrix work.</summary>
    internal int Version { get; private set { field = value; Watcher?.TransformChanged(); } }

    /// <summary>Told of every change counted in <see cref="Version"/>; the physics world watches the transforms its bodies hang from.</summary>
    internal ITransformWatcher? Watcher { get; set; }

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.LocalToWorld);
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : Quaternion.Normalize(_parent.Rotation * LocalRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, x, y).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping <paramref name="up"/> up.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    public void Rotate(Vector3 axis, float degrees) =>
        LocalRotation = Quaternion.Normalize(LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees));

    /// <summary>Re-parents; keeps the world pose when <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == this) return;
        var pos = Position;
        var rot = Rotation;
        _parent?._children.Remove(this);
        _parent = parent;
        Version++;
        parent?._children.Add(this);
        SceneObject.RefreshActiveInHierarchy();
        SceneObject.Engine.OnStructureChanged();
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
        }
        SceneObject.OnParentChanged();
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
        }
        foreach (var c in _children)
        {
            var f = c.Find(name);
            if (f is not null) return f;
        }
        return null;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);
}
