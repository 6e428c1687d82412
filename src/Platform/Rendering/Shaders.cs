namespace Boltwork.Platform;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
internal static class Shaders
{
    /// <summary>Instanced: each instance's world matrix arrives as a vertex attribute.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            // Inverse transpose keeps normals right under non-uniform scale.
            worldNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>Sun (Lambert) + hemisphere ambient, then distance fog into the horizon colour.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 eyePosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = colDiffuse.rgb * (ambient + sunColor * sun);
            // A touch of view-dependent rim keeps silhouettes of same-coloured parts apart.
            vec3 toEye = eyePosition - worldPos;
            float dist = length(toEye);
            float rim = pow(1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0), 3.0);
            lit += rim * 0.08 * ambientSky;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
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
