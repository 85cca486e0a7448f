/*
 * Builds a parked car under one scene object: a single dynamic body with one box collider does the
 * physics, and child meshes made by Part give the look. Build picks proportions by style, then
 * stacks the heights from the wheel radius upwards: clearance, body, cabin. The front faces local
 * +z, where the headlights go.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>A car-shaped set of boxes with one dynamic body: enough to park, to see and to hit.</summary>
internal static class ParkedCarShape
{
    private static readonly Color Glass = new(40, 55, 70);
    private static readonly Color Tyre = new(25, 25, 28);

    public static void Build(SceneObject o, CarLook look)
    {
        var (len, wid, hgt, wheel) = (look.Length, look.Width, look.Height, look.WheelRadius);
        // In order: the cabin's share of the length, its shift, the body's share of the height,
        // and a factor on the height. A positive shift moves the cabin back.
        var (cabinLen, cabinShift, bodyH, tall) = look.Style switch
        {
            BodyStyle.Van => (0.8f, 0.25f, 0.55f, 1.35f),
            BodyStyle.Suv => (0.55f, -0.05f, 0.55f, 1.15f),
            BodyStyle.Pickup => (0.32f, 0.18f, 0.5f, 1.1f),
            BodyStyle.Sports or BodyStyle.Super => (0.4f, -0.1f, 0.45f, 0.85f),
            BodyStyle.Coupe or BodyStyle.Muscle => (0.42f, -0.08f, 0.48f, 0.92f),
            BodyStyle.Hatchback => (0.5f, -0.15f, 0.5f, 1f),
            _ => (0.48f, -0.05f, 0.5f, 1f),
        };
        hgt *= tall;
        var body = bodyH * hgt;
        var clearance = wheel * 0.55f;
        ContentPhysics.AddBody(o, BodyKind.Dynamic, 1100f);
        // Spans underside to roof: a height of 1.5 and a clearance of 0.22 give a box 1.28 high
        // centred at 0.86.
        ContentPhysics.AddBox(o, new Vector3(wid, hgt - clearance, len), new Vector3(0, clearance + (hgt - clearance) / 2, 0));

        Part(o, "Body", Meshes.RoundedBox, new Vector3(0, clearance + body / 2, 0), new Vector3(wid, body, len), look.BodyColor);
        // The cabin takes what is left: 1.5 - 0.22 - 0.75 = 0.53.
        var cabinH = hgt - clearance - body;
        var cl = len * cabinLen;
        var cz = -len * cabinShift * 0.5f;
        if (look.Style == BodyStyle.Pickup) cz = len * 0.12f;
        Part(o, "Cabin", Meshes.RoundedBox, new Vector3(0, clearance + body + cabinH / 2, cz), new Vector3(wid * 0.9f, cabinH, cl), look.BodyColor);
        // Slightly wider than the cabin, so the glass shows at its sides instead of being hidden
        // inside.
        Part(o, "Glass", Meshes.Cube, new Vector3(0, clearance + body + cabinH * 0.45f, cz), new Vector3(wid * 0.92f, cabinH * 0.6f, cl * 0.9f), Glass);
        Part(o, "Bumper", Meshes.Cube, new Vector3(0, clearance + 0.12f, len / 2), new Vector3(wid * 0.96f, 0.2f, 0.12f), look.AccentColor);
        Part(o, "Bumper", Meshes.Cube, new Vector3(0, clearance + 0.12f, -len / 2), new Vector3(wid * 0.96f, 0.2f, 0.12f), look.AccentColor);
        foreach (var sx in new[] { -1f, 1f })
        {
            // The 0.01 offset makes the lamp stand out from the body's end, so the two faces do
            // not coincide.
            Part(o, "Headlight", Meshes.Cube, new Vector3(sx * wid * 0.33f, clearance + body * 0.65f, len / 2 + 0.01f), new Vector3(0.3f, 0.12f, 0.04f), new Color(255, 250, 225), true);
            Part(o, "Taillight", Meshes.Cube, new Vector3(sx * wid * 0.36f, clearance + body * 0.65f, -len / 2 - 0.01f), new Vector3(0.28f, 0.12f, 0.04f), new Color(200, 20, 20), true);
            foreach (var sz in new[] { -1f, 1f })
            {
                // Centred at its own radius, the wheel touches y = 0; the inset of half its 0.24
                // width sets its outer face level with the body's side.
                Part(o, "Wheel", Meshes.Wheel, new Vector3(sx * (wid / 2 - 0.12f), wheel, sz * len * 0.33f), new Vector3(0.24f, wheel * 2, wheel * 2), Tyre);
            }
        }
    }

    private static void Part(SceneObject parent, string name, string mesh, Vector3 at, Vector3 scale, Color color, bool emissive = false)
    {
        var o = parent.CreateChild(name, at);
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color, Emissive = emissive });
    }
}
