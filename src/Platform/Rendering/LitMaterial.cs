/*
 * Compiles the lit shader once, keeps the locations of its uniforms and feeds them as the backend
 * draws. SetFrame sends a view's sun, ambient, fog, eye and shadow values when the view begins;
 * SetSurface then switches the pattern between draws. Uniforms stay in the shader program until
 * overwritten, so the order matters: the backend draws the shadow map and stores it in ShadowMap
 * before SetFrame binds it.
 */
using System.Numerics;
using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>The lit, instanced material and its per-view uniforms (window only).</summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    private readonly int sunDirection, sunColor, ambientSky, ambientGround, eyePosition, fogColor, fogRange;
    private readonly int lightMatrix, shadowParams, surface;
    /// <summary>
    /// The pattern last sent to the shader; -1 makes the first SetSurface upload instead of passing
    /// for a repeat.
    /// </summary>
    private int lastSurface = -1;

    public LitMaterial()
    {
        Material = MakeInstancedMaterial(Shaders.LitFragment);
        var s = Material.Shader;
        lightMatrix = Raylib.GetShaderLocation(s, "lightMatrix");
        shadowParams = Raylib.GetShaderLocation(s, "shadowParams");
        surface = Raylib.GetShaderLocation(s, "surface");
        // raylib binds each material map that has a texture to its own unit before drawing: the
        // sun's depth map rides in the metalness slot, which nothing else uses.
        s.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(s, "shadowMap");
        sunDirection = Raylib.GetShaderLocation(s, "sunDirection");
        sunColor = Raylib.GetShaderLocation(s, "sunColor");
        ambientSky = Raylib.GetShaderLocation(s, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(s, "ambientGround");
        eyePosition = Raylib.GetShaderLocation(s, "eyePosition");
        fogColor = Raylib.GetShaderLocation(s, "fogColor");
        fogRange = Raylib.GetShaderLocation(s, "fogRange");
    }

    /// <summary>
    /// A struct, so callers get a copy, but Maps is a pointer: a colour or texture written through
    /// the copy reaches the same maps.
    /// </summary>
    public Material Material { get; }

    /// <summary>A default material whose shader takes each instance's world matrix as the vertex attribute raylib feeds.</summary>
    public static Material MakeInstancedMaterial(string fragment, string vertex = Shaders.MeshVertex)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // Allocates the Maps array, which the caller must free along with the shader.
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    public void SetFrame(ViewSetup view)
    {
        var l = view.Lighting;
        var s = Material.Shader;
        Raylib.SetShaderValue(s, sunDirection, l.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, sunColor, Rgb(l.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, ambientSky, Rgb(l.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, ambientGround, Rgb(l.AmbientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, eyePosition, view.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, fogColor, Rgb(l.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, fogRange, new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, shadowParams, view.ShadowParams, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueMatrix(s, lightMatrix, Matrix4x4.Transpose(view.ShadowMatrix));
        // With shadows off (X is 0) the slot is emptied, so raylib does not bind a depth map left
        // from an earlier view.
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = view.ShadowParams.X > 0 ? ShadowMap : default;
        SetSurface(SurfacePattern.Plain);
    }

    /// <summary>The sun's depth map the backend drew this view's shadows into.</summary>
    public Texture2D ShadowMap;

    public void SetSurface(SurfacePattern pattern)
    {
        // Groups in a row with the same pattern cost one upload. This holds only while the uniform
        // is set nowhere else.
        if ((int)pattern == lastSurface) return;
        lastSurface = (int)pattern;
        Raylib.SetShaderValue(Material.Shader, surface, lastSurface, ShaderUniformDataType.Int);
    }

    private static Vector3 Rgb(Color4 c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // Frees the parts singly because raylib's UnloadMaterial would also unload textures in the
        // maps, and the depth map belongs to the backend.
        Raylib.UnloadShader(Material.Shader);
        Raylib.MemFree(Material.Maps);
    }
}
