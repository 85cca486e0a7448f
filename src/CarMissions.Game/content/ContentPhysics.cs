using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The one place where content gets its physics shapes, so the collider type can change in one spot.</summary>
internal static class ContentPhysics
{
    /// <summary>A box of full size <paramref name="size"/> centred at <paramref name="center"/> in the object's own frame.</summary>
    public static void AddBox(SceneObject obj, Vector3 size, Vector3 center, bool trigger = false)
    {
        // Box colliders come with the physics layer; until it lands the shapes are only recorded.
        obj.AddComponent(new ContentShape { Size = size, Center = center, IsTrigger = trigger });
    }

    public static Rigidbody AddBody(SceneObject obj, BodyKind kind, float mass) =>
        obj.AddComponent(new Rigidbody { Kind = kind, Mass = mass });
}

/// <summary>Stands in for a box collider: records the shape content asked for.</summary>
public sealed class ContentShape : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }
}
