using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>A glowing 3D arrow over the car that points at the checkpoint shown now, or the nearest diamond left.</summary>
public sealed class GuideArrow : Component
{
    public WayfindHud? hud;

    /// <summary>Metres above the car's origin: over the roof, under the chase camera's line of sight.</summary>
    public float height = 2.0f;

    /// <summary>Nose down a little, so the chase camera sees the arrow's top and not its edge.</summary>
    public float pitchDegrees = 22f;

    public static readonly Color ArrowColor = new(255, 200, 40);

    /// <summary>Builds the arrow under <paramref name="obj"/>: a shaft and a head along +Z.</summary>
    public static void Build(SceneObject obj)
    {
        var shaft = obj.CreateChild("ArrowShaft", new Vector3(0, 0, -0.6f));
        shaft.Transform.LocalScale = new Vector3(0.45f, 0.16f, 1.5f);
        shaft.AddComponent(new MeshRenderer { Mesh = Meshes.Cube, Color = ArrowColor, Emissive = true, CastShadows = false });
        var head = obj.CreateChild("ArrowHead", new Vector3(0, 0, 0.7f));
        // The cone stands along +Y; laid down it points along +Z.
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        head.Transform.LocalScale = new Vector3(1.25f, 1.2f, 0.26f);
        head.AddComponent(new MeshRenderer { Mesh = Meshes.Cone, Color = ArrowColor, Emissive = true, CastShadows = false });
    }

    /// <summary>The heading in degrees (0 = +Z, 90 = +X) from <paramref name="from"/> towards <paramref name="to"/> on the ground.</summary>
    public static float HeadingTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    /// <summary>The direction the arrow points, flat on the ground.</summary>
    public Vector3 Pointing => Vector3.Normalize(Transform.Forward with { Y = 0 });

    protected override void OnLateUpdate()
    {
        if (hud?.Car is not { } car || hud.Target is not { } target) return;
        var p = car.Transform.Position;
        Transform.Position = p + new Vector3(0, height, 0);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, HeadingTo(p, target) * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);
    }
}
