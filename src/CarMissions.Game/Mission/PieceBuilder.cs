using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>Builds the pieces a mission template carries: gates, parked cars, bricks, diamonds, start point.</summary>
public static class PieceBuilder
{
    public static readonly Color DiamondColor = new(90, 235, 255);

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static SceneObject Visual(SceneObject parent, string name, string mesh, Vector3 local, Vector3 scale, Color color, bool emissive = false, float heading = 0f)
    {
        var o = parent.CreateChild(name, local);
        o.Transform.LocalScale = scale;
        if (heading != 0f) o.Transform.LocalRotation = Yaw(heading);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color, Emissive = emissive, CastShadows = !emissive });
        return o;
    }

    /// <summary>
    /// A lit gate: two glowing posts, a beam and a strip on the road; the trigger fills the opening.
    /// The finish gate is gold with a chequered beam.
    /// </summary>
    public static Checkpoint Checkpoint(SceneObject parent, string name, CheckpointData d, bool isLast)
    {
        var o = parent.CreateChild(name, d.Position);
        o.Transform.LocalRotation = Yaw(d.Heading);
        var cp = o.AddComponent(new Checkpoint { isLast = isLast });
        var w = d.Size.X;
        var h = d.Size.Y;
        ContentPhysics.AddBox(o, d.Size, new Vector3(0, h / 2, 0), trigger: true);
        var palette = HudPalette.Of(parent.Engine);
        var colour = isLast ? palette.Finish : palette.Gate;
        Visual(o, "PostLeft", Meshes.Cylinder, new Vector3(-w / 2, h / 2, 0), new Vector3(0.6f, h, 0.6f), colour, true);
        Visual(o, "PostRight", Meshes.Cylinder, new Vector3(w / 2, h / 2, 0), new Vector3(0.6f, h, 0.6f), colour, true);
        Visual(o, "Lamp", Meshes.Sphere, new Vector3(-w / 2, h + 0.35f, 0), new Vector3(0.9f, 0.9f, 0.9f), Color.White, true);
        Visual(o, "Lamp", Meshes.Sphere, new Vector3(w / 2, h + 0.35f, 0), new Vector3(0.9f, 0.9f, 0.9f), Color.White, true);
        // Shafts of light over the posts show the next gate above the roofs and through the haze.
        var shaft = new Color(colour.R, colour.G, colour.B, 130);
        Visual(o, "Beacon", Meshes.Cylinder, new Vector3(-w / 2, h + 8.8f, 0), new Vector3(0.9f, 16f, 0.9f), shaft, true);
        Visual(o, "Beacon", Meshes.Cylinder, new Vector3(w / 2, h + 8.8f, 0), new Vector3(0.9f, 16f, 0.9f), shaft, true);
        if (isLast)
        {
            const int squares = 10;
            for (var k = 0; k < squares; k++)
            {
                for (var row = 0; row < 2; row++)
                {
                    var x = -w / 2 + (k + 0.5f) * w / squares;
                    var dark = (k + row) % 2 == 0;
                    Visual(o, "Chequer", Meshes.Cube, new Vector3(x, h - 0.3f - row * 0.5f, 0), new Vector3(w / squares, 0.5f, 0.3f), dark ? new Color(20, 20, 20) : Color.White, !dark);
                }
            }
        }
        else
        {
            Visual(o, "Beam", Meshes.Cube, new Vector3(0, h - 0.3f, 0), new Vector3(w, 0.6f, 0.4f), colour, true);
        }
        var strip = o.CreateChild("Strip", new Vector3(0, 0.03f, 0));
        strip.Transform.LocalScale = new Vector3(w, 1f, 0.8f);
        strip.AddComponent(new MeshRenderer { Mesh = Meshes.Plane, Color = colour, Emissive = true, CastShadows = false });
        return cp;
    }

    /// <summary>A parked car: a heavy dynamic body, so a crash shoves it rather than stopping dead.</summary>
    public static SceneCar ParkedCar(SceneObject parent, string name, ParkedCarData d)
    {
        var o = parent.CreateChild(name, d.Position);
        o.Transform.LocalRotation = Yaw(d.Heading);
        var car = o.AddComponent(new SceneCar());
        ParkedCarShape.Build(o, d.Look);
        return car;
    }

    public static IReadOnlyList<Brick> Bricks(SceneObject parent, string prefix, BrickGroupData g, int firstIndex, out int count)
    {
        var list = new List<Brick>();
        var n = firstIndex;
        foreach (var b in BrickLayout.Expand(g))
        {
            var o = parent.CreateChild($"{prefix}{n}", b.Center);
            o.Transform.LocalRotation = Yaw(b.Heading);
            list.Add(o.AddComponent(new Brick()));
            ContentPhysics.AddBody(o, BodyKind.Dynamic, BrickMass(b.Size));
            ContentPhysics.AddBox(o, b.Size, Vector3.Zero);
            // Neighbouring bricks differ a little in shade, as fired bricks do.
            var shade = 0.88f + 0.24f * ((n * 7919) % 100 / 100f);
            Visual(o, "Mesh", Meshes.Cube, Vector3.Zero, b.Size, g.Color.Scale(shade));
            n++;
        }
        count = list.Count;
        return list;
    }

    /// <summary>Light enough that a car ploughs through a wall, heavy enough that it tumbles rather than flies.</summary>
    internal static float BrickMass(Vector3 size) => MathF.Max(2f, size.X * size.Y * size.Z * 120f);

    public static Diamond Diamond(SceneObject parent, string name, Vector3 position)
    {
        var o = parent.CreateChild(name, position + new Vector3(0, 1.3f, 0));
        var dia = o.AddComponent(new Diamond());
        ContentPhysics.AddBox(o, new Vector3(2f, 2.6f, 2f), Vector3.Zero, trigger: true);
        var gem = o.CreateChild("Gem");
        gem.Transform.LocalScale = new Vector3(1.0f, 1.4f, 1.0f);
        gem.AddComponent(new MeshRenderer { Mesh = Meshes.Gem, Color = DiamondColor, Emissive = true, CastShadows = false });
        gem.AddComponent(new Spin());
        // A thin shaft of light shows where a diamond is from across the block.
        Visual(o, "Beacon", Meshes.Cylinder, new Vector3(0, 9f, 0), new Vector3(0.12f, 16f, 0.12f), new Color(170, 245, 255), true);
        return dia;
    }

    /// <summary>The pose where the player's car is placed: a child named "StartPoint" of the content root.</summary>
    public static SceneObject StartPoint(SceneObject parent, Pose pose)
    {
        var o = parent.CreateChild("StartPoint", pose.Position);
        o.Transform.LocalRotation = pose.Rotation;
        return o;
    }

    public static void Props(SceneObject parent, TownModel town, IReadOnlyList<PropData> props)
    {
        if (props.Count == 0) return;
        var b = new TownLayout.Builder(town.Data);
        foreach (var p in props) b.Prop("Props", p);
        TownBuilder.Build(parent, new TownModel(town.Data, b.Parts, b.Solids, b.Crowns)).Name = "Props";
    }
}
