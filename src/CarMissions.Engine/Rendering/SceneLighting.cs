using System.Numerics;

namespace CarMissions.Engine;

/// <summary>The sun, ambient light, sky and fog of the current scene.</summary>
public sealed class SceneLighting
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color SunColor { get; set; } = new(255, 244, 225);
    public Color Ambient { get; set; } = new(110, 118, 135);
    // Fog fades into the sky, so the view can end where the fog is complete without a seam.
    public Color Sky { get; set; } = new(150, 196, 235);
    public Color FogColor { get; set; } = new(150, 196, 235);
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 230f;
    public bool Shadows { get; set; } = true;
}
