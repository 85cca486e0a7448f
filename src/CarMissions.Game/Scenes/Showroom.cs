using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>The 3D showroom behind the garage and the main menu: floor, turntable, lamps and an orbiting camera.</summary>
public static class Showroom
{
    /// <summary>Top of the turntable, where a car's wheels stand.</summary>
    public const float DeckHeight = 0.3f;

    public static void Lights(GameEngine engine)
    {
        engine.Lighting = new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f)),
            SunColor = new Color(255, 246, 232),
            Ambient = new Color(92, 98, 120),
            Sky = new Color(18, 22, 36),
            FogColor = new Color(18, 22, 36),
            FogStart = 30f,
            FogEnd = 90f,
            Shadows = true,
        };
    }

    /// <summary>Floor, back walls, the turntable and its ring of light, ceiling lamps.</summary>
    public static SceneObject Stage(Scene scene, Vector3 centre)
    {
        var root = new SceneObject("Showroom", scene);
        root.Transform.Position = centre;
        Block(root, "Floor", Meshes.Plane, new Vector3(0, 0, 0), new Vector3(80, 1, 80), new Color(44, 46, 56));
        Block(root, "BackWall", Meshes.Cube, new Vector3(0, 5, 14), new Vector3(40, 10, 0.4f), new Color(36, 40, 58));
        Block(root, "LeftWall", Meshes.Cube, new Vector3(-16, 5, 0), new Vector3(0.4f, 10, 40), new Color(32, 36, 52));
        Block(root, "RightWall", Meshes.Cube, new Vector3(16, 5, 0), new Vector3(0.4f, 10, 40), new Color(32, 36, 52));
        Block(root, "TurntableBase", Meshes.Cylinder, new Vector3(0, DeckHeight * 0.5f - 0.02f, 0), new Vector3(7.2f, DeckHeight - 0.04f, 7.2f), new Color(28, 30, 38));
        Block(root, "Turntable", Meshes.Cylinder, new Vector3(0, DeckHeight - 0.03f, 0), new Vector3(6.6f, 0.06f, 6.6f), new Color(150, 156, 170));
        var ring = Block(root, "TurntableRing", Meshes.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(7.7f, 0.06f, 7.7f), UiKit.Accent);
        ring.GetComponent<MeshRenderer>()!.Emissive = true;
        for (var i = 0; i < 3; i++)
        {
            // Up at the ceiling, above the menus' camera, so no cone pokes into the title bar.
            var a = (i - 1) * 0.9f;
            var lamp = Block(root, "Lamp" + i, Meshes.Cone, new Vector3(MathF.Sin(a) * 5f, 9.7f, -MathF.Cos(a) * 2f), new Vector3(0.9f, 0.6f, 0.9f), new Color(255, 250, 235));
            lamp.GetComponent<MeshRenderer>()!.Emissive = true;
        }
        // What a car on show stands on.
        var floor = root.CreateChild("FloorCollider", new Vector3(0, -0.5f, 0));
        floor.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
        var deck = root.CreateChild("TurntableCollider", new Vector3(0, DeckHeight * 0.5f, 0));
        deck.AddComponent(new BoxCollider { Size = new Vector3(6.6f, DeckHeight, 6.6f) });
        return root;
    }

    /// <summary>The main camera with its orbit; the view starts from behind-left of the turntable looking along +Z.</summary>
    public static CameraRotation OrbitCamera(Scene scene, Transform target, float distance, float height, float idleSpeed, float dragSpeed)
    {
        var cam = new SceneObject("ShowroomCamera", scene);
        cam.Transform.Position = target.Position + new Vector3(0, height, -distance);
        cam.Transform.LookAt(target.Position);
        cam.AddComponent(new Camera { FieldOfView = 50f });
        return cam.AddComponent(new CameraRotation { target = target, rotSpeed = idleSpeed, rotSpeedTouch = dragSpeed });
    }

    public static SceneObject Marker(Scene scene, string name, Vector3 position)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A car on show only: spawned from the line-up with its controls off.</summary>
    public static SceneObject DisplayCar(Scene scene, Template template, Vector3 position, float turnDegrees)
    {
        var car = template.Spawn(scene);
        car.Transform.Position = position;
        car.Transform.Rotate(Vector3.UnitY, turnDegrees);
        if (car.GetComponentInChildren<CarController>() is { } c) c.CanControl = false;
        return car;
    }

    private static SceneObject Block(SceneObject root, string name, string mesh, Vector3 pos, Vector3 scale, Color color)
    {
        var o = root.CreateChild(name, pos);
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        return o;
    }
}
