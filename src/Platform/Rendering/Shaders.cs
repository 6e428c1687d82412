namespace Boltwork.Platform;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// Instanced: each instance's world matrix arrives as a vertex attribute, at a fixed location in
    /// every shader: raylib leaves the instance attributes set on the mesh's vertex array after a
    /// draw, so a shader whose matrix landed on another's normal slot would scramble its normals. The corner hands its
    /// world position and normal on; light, shadow, pattern and fog are worked out per pixel.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            // The cofactor matrix is the inverse transpose up to a factor, which keeps normals
            // right under non-uniform scale far cheaper than inverse(); its sign follows a mirror.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            worldNormal = cof * vertexNormal * sign(dot(m[0], cof[0]));
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>The shadow map's pass: depth only, from the sun.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Sun with a soft shadow (a rotated ring of taps into the sun's depth map), a sky light that
    /// blends from the ground's colour below to the sky's above, a small highlight, a world-space
    /// pattern for the ground's surfaces (grass, asphalt, tiles), a rim that keeps same-coloured
    /// silhouettes apart, then distance fog into the horizon colour. Parts keep their colour: the
    /// pattern only darkens and lightens it a little.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 eyePosition;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D shadowMap;
        uniform mat4 lightMatrix;
        uniform vec4 shadowParams; // taps (0: no shadow), radius in texels, texel size, fade start (0..1 of the map)
        uniform int surface;       // 0 plain, 1 grass, 2 asphalt, 3 tiles
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }

        float shadowAt(vec3 n, float facing)
        {
            int taps = int(shadowParams.x);
            if (taps == 0) return 1.0;
            // Pushed off the surface along its normal, more where the sun grazes it: no acne.
            vec3 p = worldPos + n * (0.03 + 0.06 * (1.0 - facing));
            vec4 lc = lightMatrix * vec4(p, 1.0);
            vec3 c = lc.xyz / lc.w * 0.5 + 0.5;
            vec2 edge = abs(c.xy - 0.5) * 2.0;
            float reach = max(edge.x, edge.y);
            if (reach >= 1.0 || c.z >= 1.0) return 1.0;
            float depth = c.z - 0.0015;
            float lit = 0.0;
            if (taps == 1) lit = depth > texture(shadowMap, c.xy).r ? 0.0 : 1.0;
            else
            {
                float a = hash(gl_FragCoord.xy) * 6.2831853;
                mat2 turn = mat2(cos(a), sin(a), -sin(a), cos(a));
                float r = shadowParams.y * shadowParams.z;
                for (int i = 0; i < taps; i++)
                {
                    float t = (float(i) + 0.5) / float(taps);
                    float ang = float(i) * 2.3999632;
                    vec2 o = turn * vec2(cos(ang), sin(ang)) * sqrt(t) * r;
                    lit += depth > texture(shadowMap, c.xy + o).r ? 0.0 : 1.0;
                }
                lit /= float(taps);
            }
            // Fades out towards the map's border, so its edge never shows.
            float fade = clamp((reach - shadowParams.w) / max(1.0 - shadowParams.w, 1e-3), 0.0, 1.0);
            return mix(lit, 1.0, fade);
        }

        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 albedo = colDiffuse.rgb;
            float specular = 0.22, shininess = 48.0;
            vec2 g = worldPos.xz;
            if (surface == 1)
            {
                float broad = noise(g * 0.08) * 0.6 + noise(g * 0.31) * 0.4;
                float blades = hash(floor(g * 9.0));
                albedo *= 0.86 + 0.22 * broad + 0.07 * (blades - 0.5);
                albedo = mix(albedo, albedo * vec3(1.08, 1.02, 0.78), smoothstep(0.55, 0.8, noise(g * 0.05 + 7.0)));
                specular = 0.02; shininess = 8.0;
            }
            else if (surface == 2)
            {
                float grain = noise(g * 2.7) * 0.5 + noise(g * 0.4) * 0.5;
                float fleck = step(0.94, hash(floor(g * 24.0)));
                albedo *= 0.92 + 0.12 * grain + 0.12 * fleck;
                specular = 0.08; shininess = 24.0;
            }
            else if (surface == 3)
            {
                vec2 cell = fract(g * 1.0);
                vec2 d = min(cell, 1.0 - cell);
                float seam = 1.0 - smoothstep(0.0, 0.03, min(d.x, d.y));
                float tile = hash(floor(g));
                albedo *= (0.96 + 0.06 * tile) * (1.0 - 0.22 * seam);
                specular = 0.25; shininess = 64.0;
            }
            vec3 toEye = normalize(eyePosition - worldPos);
            vec3 toSun = -sunDirection;
            float facing = dot(n, toSun);
            float sun = max(facing, 0.0);
            float shade = sun > 0.0 ? shadowAt(n, sun) : 1.0;
            vec3 sky = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(toSun + toEye);
            float highlight = specular * pow(max(dot(n, h), 0.0), shininess) * step(0.0, facing);
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            vec3 lit = albedo * (sky + sunColor * sun * shade) + sunColor * highlight * shade + ambientSky * (0.08 * edge * edge * edge);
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
