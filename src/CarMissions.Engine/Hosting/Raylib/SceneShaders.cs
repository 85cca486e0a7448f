/*
 * The vertex stage unpacks the colour and glow flag from the instance matrix, then hands world
 * position, normal and light-space position to the fragment stage, which shades, shadows and fogs
 * the pixel. The two are linked by matching out and in names, so a varying must be renamed or
 * retyped in both. The shadow lookup compares depths projected by lightViewProj, so the shadow map
 * must already have been drawn with that same matrix.
 */
namespace CarMissions.Engine.Hosting;

/// <summary>
/// GLSL for the 3D view: every mesh is drawn instanced, its colour packed into the instance
/// matrix (see <see cref="RenderMath.PackInstance"/>); one sun with a shadow map, ambient light
/// brighter from above, and distance fog.
/// </summary>
internal static class SceneShaders
{
    /// <summary>
    /// The bottom row of the matrix carries colour, so it must be read first and then reset to 0,
    /// 0, 0, 1, or the colour would skew the world position. The last value holds alpha, plus 2 for
    /// emissive: 2.4 gives a glowing instance with alpha 0.4, while plain 0.4 is lit. Normals are
    /// not unit length here.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 viewProj;
        uniform mat4 lightViewProj;

        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        flat out float fragEmissive;

        void main()
        {
            mat4 m = instanceTransform;
            float flags = m[3].w;
            fragEmissive = flags > 1.5 ? 1.0 : 0.0;
            fragColor = vec4(m[0].w, m[1].w, m[2].w, flags > 1.5 ? flags - 2.0 : flags);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;

            vec4 world = m * vec4(vertexPosition, 1.0);
            // Inverse-transpose for a scaled-then-rotated matrix, without an inverse per vertex.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            fragNormal = mat3(m) * (vertexNormal / max(s2, vec3(1e-8)));
            fragPos = world.xyz;
            fragLight = lightViewProj * world;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// sunDir points the way the light travels, hence the negations, and must be unit length.
    /// Points outside the shadow map count as lit; inside, nine samples are averaged, so six lit
    /// ones give 0.67. The bias grows from 0.0015 facing the sun to 0.0055 edge-on, to keep
    /// surfaces from shadowing themselves. Emissive pixels skip lighting but still fade: with
    /// fogRange 50 to 150, distance 100 gives half fog.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        flat in float fragEmissive;

        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowTexel;

        out vec4 finalColor;

        float lightAt(vec3 n)
        {
            if (shadowsOn == 0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
            float bias = 0.0015 + 0.004 * slope;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return lit / 9.0;
        }

        void main()
        {
            vec3 base = fragColor.rgb;
            vec3 color;
            if (fragEmissive > 0.5)
            {
                color = base;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -sunDir), 0.0);
                float sun = diffuse > 0.0 ? diffuse * lightAt(n) : 0.0;
                vec3 sky = ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
                vec3 viewDir = normalize(viewPos - fragPos);
                float spec = pow(max(dot(reflect(sunDir, n), viewDir), 0.0), 24.0) * 0.18 * sun;
                color = base * (sky + sunColor * sun * 0.85) + sunColor * spec;
            }
            float dist = length(fragPos - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), fragColor.a);
        }
        """;

    /// <summary>The shadow pass writes depth only.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
