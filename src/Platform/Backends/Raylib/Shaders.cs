namespace Islefall.Platform.Backends.Raylib;

/// <summary>
/// The lit, flat-shaded, vertex-coloured surface shader with distance fog, in two forms: the full one lights
/// every pixel and looks up the sun's shadow map; the plain one, for views without shadows, lights each vertex
/// and leaves the pixel its texture and fog. A software rasteriser runs both sides of a branch for every pixel,
/// so leaving the shadow code in with shadows off would still pay for its six texture reads.
/// </summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform float unlit;
        uniform vec2 uvOffset;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowStrength;
        uniform float shadowSoft;
        out vec4 finalColor;
        float sunShadow(vec3 n)
        {
            if (shadowStrength <= 0.0) return 0.0;
            vec4 p = lightVP * vec4(fragPosition, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 0.0;
            float bias = max(0.004 * (1.0 - max(dot(n, -sunDirection), 0.0)), 0.0015);
            float shade = step(texture(shadowMap, c.xy).r, c.z - bias);
            if (shadowSoft > 0.5)
            {
                // Four taps half a texel apart soften the edge.
                vec2 t = 0.5 / vec2(textureSize(shadowMap, 0));
                shade = 0.25 * (step(texture(shadowMap, c.xy + vec2(t.x, t.y)).r, c.z - bias)
                    + step(texture(shadowMap, c.xy + vec2(-t.x, t.y)).r, c.z - bias)
                    + step(texture(shadowMap, c.xy + vec2(t.x, -t.y)).r, c.z - bias)
                    + step(texture(shadowMap, c.xy - t).r, c.z - bias));
            }
            // Fade out toward the rim of the lit box instead of ending in a hard line.
            vec2 rim = abs(c.xy - 0.5) * 2.0;
            return shade * shadowStrength * (1.0 - smoothstep(0.8, 1.0, max(rim.x, rim.y)));
        }
        void main()
        {
            vec4 base = fragColor * colDiffuse * texture(texture0, fragTexCoord + uvOffset);
            vec3 n = normalize(fragNormal);
            // Sky light from above, a little bounce from below, and the sun.
            float sky = 0.78 + 0.22 * n.y;
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 lit = base.rgb * (ambientColor * sky + sunColor * sun * (1.0 - sunShadow(n)));
            lit = mix(lit, base.rgb, unlit);
            float d = distance(viewPosition, fragPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f * f * (3.0 - 2.0 * f)), base.a);
        }
        """;

    /// <summary>
    /// The light of a surface without shadows, the same sum the full shader makes per pixel. On flat-shaded
    /// meshes the normal is one per face, so lighting a vertex gives the pixel's figure exactly.
    /// </summary>
    private const string VertexLight = """
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float unlit;
        out vec3 fragView;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        void light(vec3 world, vec3 n)
        {
            // The eye-to-point vector interpolates exactly (it is linear), so the fog's distance stays per pixel.
            fragView = world - viewPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * colDiffuse;
            float sky = 0.78 + 0.22 * n.y;
            float sun = max(dot(n, -sunDirection), 0.0);
            fragLight = mix(ambientColor * sky + sunColor * sun, vec3(1.0), unlit);
        }
        """;

    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + "\n" + VertexLight + "\n" + """
        void main()
        {
            light(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The plain vertex stage for instanced batches; the pose sits at attribute 8 as in <see cref="InstancedVertex"/>.</summary>
    public const string PlainInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + "\n" + VertexLight + "\n" + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            light(world.xyz, normalize(mat3(instanceTransform) * vertexNormal));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The plain pixel stage; with <c>TEXTURED</c> defined it reads the surface's texture, else the colour is the vertex's.</summary>
    private const string PlainFragmentBody = """
        in vec3 fragView;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 uvOffset;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = fragColor * texture(texture0, fragTexCoord + uvOffset);
        #else
            vec4 base = fragColor;
        #endif
            float f = clamp((length(fragView) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, f * f * (3.0 - 2.0 * f)), base.a);
        }
        """;

    /// <summary>For surfaces without a texture (nearly the whole world): no texture read a pixel.</summary>
    public const string PlainFragment = "#version 330\n" + PlainFragmentBody;

    public const string PlainTexturedFragment = "#version 330\n#define TEXTURED\n" + PlainFragmentBody;

    /// <summary>Depth only: the sun's view of the shadow casters.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Where raylib looks for the instance-pose attribute of an instanced draw: the model-matrix slot. Every
    /// instanced shader puts the pose at attribute 8 (past raylib's own), because raylib leaves the pose attribute
    /// switched on in a mesh's vertex array: a shader with the pose elsewhere would read vertex colours from it.
    /// </summary>
    public const int InstanceTransformLocation = (int)Raylib_cs.ShaderLocationIndex.MatrixModel;

    /// <summary>The lit vertex stage for instanced batches: each instance's pose comes from a per-instance attribute.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Depth only, for instanced casters.</summary>
    public const string InstancedDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;
}
