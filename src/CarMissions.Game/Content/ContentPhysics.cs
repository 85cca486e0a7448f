using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The one place where content gets its physics shapes.</summary>
internal static class ContentPhysics
{
    /// <summary>
    /// A box of full size <paramref name="size"/> centred at <paramref name="center"/> in the object's own
    /// frame. Without a rigid body above it the object becomes a static body of its own.
    /// </summary>
    public static BoxCollider AddBox(SceneObject obj, Vector3 size, Vector3 center, bool trigger = false) =>
        obj.AddComponent(new BoxCollider { Size = size, Center = center, IsTrigger = trigger });

    public static Rigidbody AddBody(SceneObject obj, BodyKind kind, float mass) =>
        obj.AddComponent(new Rigidbody { Kind = kind, Mass = mass });
}
