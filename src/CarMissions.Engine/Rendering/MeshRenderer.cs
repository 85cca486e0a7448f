namespace CarMissions.Engine;

/// <summary>Names of the meshes every backend can draw; a unit shape scaled by the transform.</summary>
public static class Meshes
{
    /// <summary>1 x 1 x 1 box centred on the origin.</summary>
    public const string Cube = "cube";
    /// <summary>Sphere of radius 0.5.</summary>
    public const string Sphere = "sphere";
    /// <summary>Cylinder of radius 0.5 and height 1 along Y, centred.</summary>
    public const string Cylinder = "cylinder";
    /// <summary>Cone of base radius 0.5 and height 1 along Y, base at y = -0.5.</summary>
    public const string Cone = "cone";
    /// <summary>1 x 1 plane in XZ facing up.</summary>
    public const string Plane = "plane";
    /// <summary>Ring of radius 0.5 about Y, tube radius 0.08.</summary>
    public const string Torus = "torus";
    /// <summary>A wheel: tyre and rim, radius 0.5 and width 1 along X.</summary>
    public const string Wheel = "wheel";
    /// <summary>Octahedral gem of height 1.</summary>
    public const string Gem = "gem";
    /// <summary>A box with rounded top edges, for car bodies and cabins.</summary>
    public const string RoundedBox = "roundedbox";
    /// <summary>A wedge: a box whose top slopes from full height at -Z to zero at +Z.</summary>
    public const string Wedge = "wedge";
}

/// <summary>Draws a mesh with a colour at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public string Mesh { get; set; } = Meshes.Cube;
    public Color Color { get; set; } = Color.White;

    /// <summary>Glows: drawn without shading (lamps, checkpoint rings, glass highlights).</summary>
    public bool Emissive { get; set; }

    public bool CastShadows { get; set; } = true;
    public bool Visible { get; set; } = true;

    /// <summary>Merged into a <see cref="StaticBatch"/>: the batch draws it, not the renderer.</summary>
    public bool Batched { get; internal set; }
}

/// <summary>The camera the 3D view is drawn from; the first enabled one with <see cref="IsMain"/> wins.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 600f;
    public bool IsMain { get; set; } = true;
}
