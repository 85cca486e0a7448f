/*
 * Builds a simple car under a root object whose origin is at ground level, with the front towards
 * +Z. Build adds the Rigidbody to the root, then derives the body's size and height from the
 * CarLook; the cabin, windscreen, spoiler and headlamps are placed from those values, so the body
 * must be worked out first. Part creates each piece as a scaled child with a mesh and a colour.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>A car drawn from boxes and wheels, used until the vehicle package builds its own body.</summary>
internal static class PlaceholderCar
{
    public static void Build(SceneObject root, CarLook look, float mass)
    {
        root.AddComponent(new Rigidbody { Mass = mass });

        var r = look.WheelRadius;
        var bodyHeight = look.Height * 0.45f;
        // The body's centre is 0.35 of its height above the axle, so its underside hangs 0.15 of
        // it below.
        var bodyY = r + bodyHeight * 0.35f;
        Part(root, "Body", Meshes.RoundedBox, new Vector3(0, bodyY, 0), new Vector3(look.Width, bodyHeight, look.Length), look.BodyColor);

        var (cabinLength, cabinZ) = look.Style switch
        {
            BodyStyle.Pickup => (look.Length * 0.32f, look.Length * 0.1f),
            BodyStyle.Van or BodyStyle.Suv => (look.Length * 0.62f, -look.Length * 0.08f),
            BodyStyle.Sports or BodyStyle.Super or BodyStyle.Coupe => (look.Length * 0.36f, -look.Length * 0.08f),
            _ => (look.Length * 0.48f, -look.Length * 0.05f),
        };
        // The cabin fills what is left up to look.Height: with height 1.5 and wheel radius 0.35
        // the body ends at about 0.924, leaving about 0.576.
        var cabinHeight = look.Height - bodyY - bodyHeight * 0.5f;
        var cabinY = bodyY + bodyHeight * 0.5f + cabinHeight * 0.5f;
        Part(root, "Cabin", Meshes.RoundedBox, new Vector3(0, cabinY, cabinZ), new Vector3(look.Width * 0.86f, cabinHeight, cabinLength), look.AccentColor);
        Part(root, "Windscreen", Meshes.Cube, new Vector3(0, cabinY + cabinHeight * 0.05f, cabinZ + cabinLength * 0.5f + 0.01f),
            new Vector3(look.Width * 0.78f, cabinHeight * 0.7f, 0.04f), new Color(40, 60, 80));
        if (look.Style is BodyStyle.Sports or BodyStyle.Super or BodyStyle.Rally or BodyStyle.Muscle)
        {
            Part(root, "Spoiler", Meshes.Cube, new Vector3(0, bodyY + bodyHeight * 0.5f + 0.18f, -look.Length * 0.46f),
                new Vector3(look.Width * 0.9f, 0.06f, 0.3f), look.AccentColor);
        }
        var lamp = Part(root, "HeadlampLeft", Meshes.Cube, new Vector3(-look.Width * 0.32f, bodyY, look.Length * 0.5f), new Vector3(0.3f, 0.12f, 0.04f), new Color(255, 250, 220));
        lamp.GetComponent<MeshRenderer>()!.Emissive = true;
        lamp = Part(root, "HeadlampRight", Meshes.Cube, new Vector3(look.Width * 0.32f, bodyY, look.Length * 0.5f), new Vector3(0.3f, 0.12f, 0.04f), new Color(255, 250, 220));
        lamp.GetComponent<MeshRenderer>()!.Emissive = true;

        var wx = look.Width * 0.5f - 0.12f;
        // Each axle is 1.4 radii in from the body's end, which keeps the tyre 0.4 radii inside it.
        var wz = look.Length * 0.5f - r * 1.4f;
        foreach (var (name, x, z) in new[] { ("WheelFL", -wx, wz), ("WheelFR", wx, wz), ("WheelRL", -wx, -wz), ("WheelRR", wx, -wz) })
        {
            Part(root, name, Meshes.Wheel, new Vector3(x, r, z), new Vector3(0.26f, r * 2, r * 2), new Color(30, 30, 32));
        }
    }

    private static SceneObject Part(SceneObject root, string name, string mesh, Vector3 pos, Vector3 scale, Color color)
    {
        var part = root.CreateChild(name, pos);
        part.Transform.LocalScale = scale;
        part.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        return part;
    }
}
