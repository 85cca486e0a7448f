namespace CarMissions.Engine.Hosting;

/// <summary>
/// GLSL for the 3D view: every mesh is drawn instanced, its colour packed into the instance
/// matrix (see <see cref="RenderMath.PackInstance"/>); one sun with a shadow map, ambient light
/// brighter from above, and distance fog.
/// </summary>
internal static class SceneShaders
{
    // What both lit vertex shaders read and hand to the fragment shader.
    private const string LitVertexOutputs = """
        uniform mat4 viewProj;
        uniform mat4 lightViewProj;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;

        out vec3 fragPos;
        out vec3 fragAmbient;
        out vec3 fragSun;
        out vec4 fragLight;
        out float fragAlpha;
        out float fragSlope;
        out float fragGlow;
        """;

    // Light is worked out per vertex (software drivers pay for every pixel); the pixel adds
    // only the shadow and the fog, which vary too much across a big triangle.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;

        """ + LitVertexOutputs + """

        void main()
        {
            mat4 m = instanceTransform;
            float flags = m[3].w;
            bool emissive = flags > 1.5;
            // Merged static meshes carry their colours per vertex; other meshes read white here.
        vec3 base = vec3(m[0].w, m[1].w, m[2].w) * vertexColor.rgb;
            fragAlpha = emissive ? flags - 2.0 : flags;
            fragGlow = emissive ? 1.0 : 0.0;
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;

            vec4 world = m * vec4(vertexPosition, 1.0);
            // Inverse-transpose for a scaled-then-rotated matrix, without an inverse per vertex.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            vec3 n = normalize(mat3(m) * (vertexNormal / max(s2, vec3(1e-8))));

            if (emissive)
            {
                fragAmbient = base;
                fragSun = vec3(0.0);
                fragSlope = 1.0;
            }
            else
            {
                float diffuse = max(dot(n, -sunDir), 0.0);
                vec3 viewDir = normalize(viewPos - world.xyz);
                float specular = diffuse > 0.0 ? pow(max(dot(reflect(sunDir, n), viewDir), 0.0), 24.0) * 0.18 : 0.0;
                fragAmbient = base * ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
                fragSun = base * sunColor * diffuse * 0.85 + sunColor * specular;
                fragSlope = 1.0 - diffuse;
            }
            fragPos = world.xyz;
            fragLight = lightViewProj * world;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// Merged static meshes: already in world space, opaque, coloured per vertex. No instance
    /// matrix to undo, so a vertex costs about half as much as in <see cref="Vertex"/>; the light is the same.
    /// </summary>
    public const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        """ + LitVertexOutputs + """

        void main()
        {
            vec3 base = vertexColor.rgb;
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 n = normalize(vertexNormal);
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 viewDir = normalize(viewPos - vertexPosition);
            float specular = diffuse > 0.0 ? pow(max(dot(reflect(sunDir, n), viewDir), 0.0), 24.0) * 0.18 : 0.0;
            fragAmbient = base * ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
            fragSun = base * sunColor * diffuse * 0.85 + sunColor * specular;
            fragSlope = 1.0 - diffuse;
            fragAlpha = 1.0;
            fragGlow = 0.0;
            fragPos = vertexPosition;
            fragLight = lightViewProj * world;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// The shadow pass of instanced meshes: the position alone. The instance matrix sits at the
    /// same place in both instanced shaders: raylib leaves the instance arrays switched on in a
    /// mesh's vertex array, where another place would shadow the other shader's inputs.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 viewProj;
        void main()
        {
            mat4 m = instanceTransform;
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            gl_Position = viewProj * (m * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>The shadow pass of merged static meshes.</summary>
    public const string StaticDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 viewProj;
        void main() { gl_Position = viewProj * vec4(vertexPosition, 1.0); }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragAmbient;
        in vec3 fragSun;
        in vec4 fragLight;
        in float fragAlpha;
        in float fragSlope;
        in float fragGlow;

        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowTexel;

        out vec4 finalColor;

        float lightAt()
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0015 + 0.004 * fragSlope;
            // Four taps around the point soften the edge at under half a 3x3 filter's cost.
            float lit = 0.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.7, -0.7) * shadowTexel).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(0.7, -0.7) * shadowTexel).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.7, 0.7) * shadowTexel).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(0.7, 0.7) * shadowTexel).r ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            float shade = (shadowsOn == 1 && dot(fragSun, fragSun) > 0.0) ? lightAt() : 1.0;
            vec3 color = fragAmbient + fragSun * shade;
            float dist = length(fragPos - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Glowing parts (gates, beacons) cut through the haze so they read from afar.
            fog *= 1.0 - 0.6 * fragGlow;
            finalColor = vec4(mix(color, fogColor, fog), fragAlpha);
        }
        """;

    /// <summary>The shadow pass writes depth only.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
