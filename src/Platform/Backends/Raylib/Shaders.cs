namespace Islefall.Platform.Backends.Raylib;

/// <summary>The lit, flat-shaded, vertex-coloured surface shader with distance fog.</summary>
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
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse * texture(texture0, fragTexCoord + uvOffset);
            vec3 n = normalize(fragNormal);
            // Sky light from above, a little bounce from below, and the sun.
            float sky = 0.78 + 0.22 * n.y;
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 lit = base.rgb * (ambientColor * sky + sunColor * sun);
            lit = mix(lit, base.rgb, unlit);
            float d = distance(viewPosition, fragPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f * f * (3.0 - 2.0 * f)), base.a);
        }
        """;
}
