using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>Builds the town of a <see cref="TownModel"/> as scene objects: renderers grouped by area, then the static colliders.</summary>
public static class TownBuilder
{
    public static SceneObject Build(SceneObject parent, TownModel model)
    {
        var town = parent.CreateChild("Town");
        var groups = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        SceneObject Group(string name)
        {
            if (!groups.TryGetValue(name, out var g)) groups[name] = g = town.CreateChild(name);
            return g;
        }

        foreach (var p in model.Parts)
        {
            var o = Group(p.Group).CreateChild(p.Name, p.Position);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Heading * MathF.PI / 180f);
            o.Transform.LocalScale = p.Scale;
            o.AddComponent(new MeshRenderer { Mesh = p.Mesh, Color = p.Color, Emissive = p.Emissive, CastShadows = p.CastShadows });
        }

        // The town never moves: merged meshes spare the renderer thousands of parts a frame.
        town.AddComponent(new StaticBatch());

        var colliders = town.CreateChild("Colliders");
        foreach (var s in model.Solids)
        {
            var o = colliders.CreateChild(s.Kind.ToString(), s.Center);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Heading * MathF.PI / 180f);
            ContentPhysics.AddBox(o, s.Size, Vector3.Zero);
        }

        // Crowns have no collider (the car drives under them); only the camera's view sees them,
        // one blocker per area so the camera skips far areas with one test.
        var blockers = new Dictionary<string, ViewBlocker>(StringComparer.Ordinal);
        foreach (var c in model.Crowns)
        {
            if (!blockers.TryGetValue(c.Group, out var b)) blockers[c.Group] = b = Group(c.Group).AddComponent<ViewBlocker>();
            b.Add(c.Center, c.Radius);
        }
        return town;
    }
}
