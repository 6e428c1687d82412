namespace Boltwork.Platform;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// Instanced: each instance's world matrix arrives as a vertex attribute. Lighting is worked out
    /// per corner (exact for the flat faces parts are made of, and the software rasteriser of test
    /// machines shades far fewer corners than pixels); fog depends on distance and stays per pixel.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 eyePosition;
        out vec3 worldPos;
        out vec3 light;
        out vec3 rim;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            // The cofactor matrix is the inverse transpose up to a factor, which keeps normals
            // right under non-uniform scale far cheaper than inverse(); its sign follows a mirror.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cof * vertexNormal * sign(dot(m[0], cof[0])));
            float sun = max(dot(n, -sunDirection), 0.0);
            light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * sun;
            // A touch of rim light keeps the silhouettes of same-coloured parts apart.
            float facing = max(dot(n, normalize(eyePosition - wp.xyz)), 0.0);
            float edge = 1.0 - facing;
            rim = ambientSky * (0.08 * edge * edge * edge);
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>The corner's light on the colour, then distance fog into the horizon colour.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 light;
        in vec3 rim;
        uniform vec4 colDiffuse;
        uniform vec3 eyePosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 lit = colDiffuse.rgb * light + rim;
            float fog = clamp((distance(eyePosition, worldPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), colDiffuse.a);
        }
        """;

    /// <summary>The outline mask: coverage only.</summary>
    public const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>
    /// Drawn over the screen from the mask: inside the mask the fill colour; outside it the outline
    /// colour wherever covered mask lies within the width (12 directions, sampled along each).
    /// </summary>
    public const string EdgeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float width;
        uniform vec4 outlineColor;
        uniform vec4 fillColor;
        out vec4 finalColor;
        void main()
        {
            float inside = texture(texture0, fragTexCoord).a;
            if (inside > 0.5) { finalColor = fillColor; return; }
            float near = 0.0;
            for (int i = 0; i < 12; i++)
            {
                float a = float(i) * 0.5235988;
                vec2 dir = vec2(cos(a), sin(a)) * texel;
                for (int s = 1; s <= 3; s++)
                    near = max(near, texture(texture0, fragTexCoord + dir * (width * float(s) / 3.0)).a);
            }
            if (near < 0.01) discard;
            finalColor = vec4(outlineColor.rgb, outlineColor.a * near);
        }
        """;
}
