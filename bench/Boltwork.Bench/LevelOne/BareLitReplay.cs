/*
 * Replays recorded frames through raylib and times each one from before BeginDrawing to after
 * EndDrawing. The constructor builds a lit and a depth material for plain draws, the same two for
 * instanced draws, and one depth-only framebuffer shared by both ways. Play calls PlayFrame for
 * each recorded frame, which runs DrawView or DrawViewInstanced for each view; both fill the
 * shadow map, hand it over through SetLight and then draw the scene. The map is refilled for each
 * view, so a view's shadow pass must come before its own scene pass. Construction, playing and
 * Dispose all need raylib's window open.
 */
using System.Diagnostics;
using Boltwork.Platform;
using Raylib_cs;

namespace Boltwork.Bench.LevelOne;

/// <summary>
/// A bare raylib loop doing the renderer's lighting and shadow work by hand: per screen camera, the
/// casters into a depth map from the sun and then every mesh through the same per-pixel fragment
/// shader (sun, soft shadow taps, sky light, highlight, patterns, fog), with no scene, culling or UI
/// work of its own. Plain: one DrawMesh a mesh and no sky. Instanced: as the renderer draws, one
/// instanced draw a group of shape, colour and pattern (casters one a shape), the sky's gradient
/// bands drawn unblended, see-through meshes one by one without writing depth.
/// </summary>
internal sealed unsafe class BareLitReplay : IDisposable
{
    /// <summary>
    /// DrawMesh fills the three matrix uniforms by these names. The normal goes through matNormal,
    /// the inverse transpose of the model matrix, so it stays perpendicular to the surface under
    /// uneven scaling. The two outputs feed Shaders.LitFragment, so their names and types must stay
    /// in step with it.
    /// </summary>
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// BeginMode3D wants a camera, but each pass overwrites the matrices it sets, so this pose
    /// never shapes the picture. The mode is still needed for depth testing and for saving and
    /// restoring the matrix state.
    /// </summary>
    private static readonly Camera3D placeholder = new(Vector3.Zero, Axis.Forward, Axis.Up, 60f, CameraProjection.Perspective);
    private static readonly Color Sky = new(158, 199, 235, 255);

    private readonly RaylibMeshes meshes = new();
    private readonly Material lit, depth, litInstanced, depthInstanced;
    private readonly int surfaceInstanced, lightMatrixInstanced, shadowParamsInstanced, eyeInstanced;
    /// <summary>
    /// Scratch space for one instanced draw: entries from 0 up to the group's count are valid, the
    /// rest are leftovers of earlier groups.
    /// </summary>
    private Matrix4x4[] instances = new Matrix4x4[256];
    private readonly int surface, lightMatrix, shadowParams;
    private readonly SceneLighting lighting;
    private readonly ShadowQuality quality;
    private RenderTexture2D map;
    private readonly int size;

    public BareLitReplay(SceneLighting lighting, ShadowQuality quality)
    {
        this.lighting = lighting;
        this.quality = quality;
        size = RenderSystem.ShadowMapSize(quality);
        lit = Raylib.LoadMaterialDefault();
        lit.Shader = Raylib.LoadShaderFromMemory(PlainVertex, Shaders.LitFragment);
        depth = Raylib.LoadMaterialDefault();
        depth.Shader = Raylib.LoadShaderFromMemory(DepthVertex, Shaders.DepthFragment);
        var s = lit.Shader;
        surface = Raylib.GetShaderLocation(s, "surface");
        lightMatrix = Raylib.GetShaderLocation(s, "lightMatrix");
        shadowParams = Raylib.GetShaderLocation(s, "shadowParams");
        SetUpLighting(lit.Shader);
        // The renderer's own shader sources, fed each instance's world matrix as raylib's instancing does.
        litInstanced = Raylib.LoadMaterialDefault();
        litInstanced.Shader = Raylib.LoadShaderFromMemory(Shaders.MeshVertex, Shaders.LitFragment);
        // DrawMeshInstanced takes the attribute for the per-instance matrices from the model
        // matrix slot, so the slot must hold the attribute's location instead of a uniform's.
        litInstanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(litInstanced.Shader, "instanceTransform");
        depthInstanced = Raylib.LoadMaterialDefault();
        depthInstanced.Shader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthInstanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstanced.Shader, "instanceTransform");
        var si = litInstanced.Shader;
        surfaceInstanced = Raylib.GetShaderLocation(si, "surface");
        lightMatrixInstanced = Raylib.GetShaderLocation(si, "lightMatrix");
        shadowParamsInstanced = Raylib.GetShaderLocation(si, "shadowParams");
        eyeInstanced = Raylib.GetShaderLocation(si, "eyePosition");
        SetUpLighting(si);
        map = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(map.Id);
        // A depth texture rather than a renderbuffer, because the lit pass has to sample it
        // afterwards.
        map.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        // There is no colour texture, hence no id, but BeginTextureMode takes its viewport size
        // from this field.
        map.Texture = new Texture2D { Width = size, Height = size, Mipmaps = 1 };
        Rlgl.FramebufferAttach(map.Id, map.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Sets the uniforms that stay the same for the whole replay; those that change with the view
    /// are set in SetLight. Both lit shaders need this call, as uniforms belong to one shader
    /// program.
    /// </summary>
    private void SetUpLighting(Shader s)
    {
        // raylib binds a material's metalness texture to the sampler named by this slot, which is
        // how the shadow map reaches the shader. The shader struct is a copy, but Locs is a
        // pointer, so the material's shader sees the change.
        s.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(s, "shadowMap");
        Set(s, "sunDirection", lighting.SunDirection);
        Set(s, "sunColor", Rgb(lighting.SunColor));
        Set(s, "ambientSky", Rgb(lighting.AmbientSky));
        Set(s, "ambientGround", Rgb(lighting.AmbientGround));
        Set(s, "fogColor", Rgb(lighting.SkyHorizon));
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
    }

    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Color4 c) => new(c.R, c.G, c.B);

    public FrameTimes Play(LitRecording recording, bool instanced = false)
    {
        var times = new FrameTimes();
        // Times are added in recording order, so position f in the result is frame f of the
        // recording.
        for (int f = 0; f < recording.Frames.Count; f++) times.Add(PlayFrame(recording, f, instanced));
        return times;
    }

    /// <summary>
    /// The window's canvas, when the game draws into one: the bare loop then draws into it too and
    /// pays the same copy onto the window (it stands for the window's own multisampled buffer of a
    /// plain raylib program, which the driver resolves at the swap).
    /// </summary>
    public FrameCanvas? Canvas { get; set; }

    public long PlayFrame(LitRecording recording, int frame, bool instanced = false)
    {
        // A frame is a run of views: (6, 2) means views 6 and 7. They are drawn in recorded order,
        // so a later view lands over an earlier one.
        var (firstView, viewCount) = recording.Frames[frame];
        long start = Stopwatch.GetTimestamp();
        // The answer is ignored, so a request to close the window does not stop the replay.
        Raylib.WindowShouldClose();
        Raylib.BeginDrawing();
        Canvas?.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(Sky);
        for (int v = firstView; v < firstView + viewCount; v++)
        {
            if (instanced) DrawViewInstanced(recording, recording.Views[v]);
            else DrawView(recording, recording.Views[v]);
        }
        Canvas?.Present();
        // The canvas holds the bare frame now, not the game's.
        Canvas?.Forget();
        Raylib.EndDrawing();
        // Taken after EndDrawing, so the time includes the buffer swap and any wait raylib or the
        // driver makes there.
        return Stopwatch.GetTimestamp() - start;
    }

    // The sun's uniforms as the renderer sets them: eye, soft or hard filtering of the map, the light's matrix.
    private void SetLight(Material material, int eye, int parameters, int matrix, in LitView view, bool shadows)
    {
        var s = material.Shader;
        Raylib.SetShaderValue(s, eye, view.Eye, ShaderUniformDataType.Vec3);
        var texel = 1f / size;
        // The third component is the width of one map texel in texture coordinates, for example
        // 1/2048 for a map of 2048. With shadows off the whole vector is zero and the texel width
        // goes unused.
        Raylib.SetShaderValue(s, parameters, shadows ? (quality == ShadowQuality.Soft ? new Vector4(12, 2.2f, texel, 0.8f) : new Vector4(1, 0, texel, 0.8f)) : Vector4.Zero, ShaderUniformDataType.Vec4);
        // System.Numerics matrices multiply row vectors and raylib's multiply column vectors, so
        // each matrix is transposed on its way to raylib; without that, translations would end up
        // in the wrong elements.
        Raylib.SetShaderValueMatrix(s, matrix, Matrix4x4.Transpose(view.Shadow.ViewProjection));
        // Maps is a pointer, so this write reaches the caller's material although the struct was
        // passed by value. A default texture has id 0, which raylib skips when binding.
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows ? map.Depth : default;
    }

    private void DrawViewInstanced(LitRecording recording, in LitView view)
    {
        bool shadows = quality != ShadowQuality.Off;
        if (shadows)
        {
            // Submits queued shapes while their own target is still bound, before the map takes
            // its place.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(map);
            Rlgl.ClearScreenBuffers();
            Raylib.BeginMode3D(placeholder);
            // These must follow BeginMode3D, which loads the placeholder's matrices and would
            // overwrite them.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Shadow.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.Shadow.View));
            // Both sides of each caster write depth here. Culling is global state, so it has to be
            // on again before the scene pass.
            Rlgl.DisableBackfaceCulling();
            for (int g = view.FirstCasterGroup; g < view.FirstCasterGroup + view.CasterGroupCount; g++)
            {
                var group = recording.CasterGroups[g];
                Grow(group.Count);
                for (int i = 0; i < group.Count; i++) instances[i] = Matrix4x4.Transpose(recording.Casters[group.First + i].World);
                Raylib.DrawMeshInstanced(meshes[group.Shape], depthInstanced, instances, group.Count);
            }
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            // EndTextureMode goes back to the window's framebuffer, so a canvas in use has to
            // become the target again before the scene is drawn.
            Canvas?.Return();
        }
        // A negative first row marks a view without a sky of its own, which keeps what is already
        // on the screen.
        if (view.FirstSkyRow >= 0)
        {
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            Raylib.ClearBackground(RaylibRenderBackend.ToRl(recording.SkyRows[view.FirstSkyRow]));
            // Batched rectangles are drawn with the blend state in force at the flush, not at the
            // call. So the batch is flushed before blending goes off and again before it comes
            // back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            for (int i = 0; i < LitRecording.SkyBands; i++)
            {
                // Each band ends where the next starts, so rounding leaves no gaps: with 16 bands
                // on 1080 lines, the first covers 0 to 67 and the second 67 to 135. Band i blends
                // row i into row i + 1, so a view needs one row more than there are bands.
                int y0 = i * height / LitRecording.SkyBands, y1 = (i + 1) * height / LitRecording.SkyBands;
                Raylib.DrawRectangleGradientV(0, y0, width, y1 - y0, RaylibRenderBackend.ToRl(recording.SkyRows[view.FirstSkyRow + i]), RaylibRenderBackend.ToRl(recording.SkyRows[view.FirstSkyRow + i + 1]));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        var s = litInstanced.Shader;
        SetLight(litInstanced, eyeInstanced, shadowParamsInstanced, lightMatrixInstanced, view, shadows);
        Raylib.BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        for (int g = view.FirstGroup; g < view.FirstGroup + view.GroupCount; g++)
        {
            var group = recording.Groups[g];
            Grow(group.Count);
            // First counts from the start of the recording's mesh list, not from the view: a group
            // with First 10 and Count 3 puts meshes 10 to 12 into entries 0 to 2.
            for (int i = 0; i < group.Count; i++) instances[i] = Matrix4x4.Transpose(recording.Meshes[group.First + i].World);
            litInstanced.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderBackend.ToRl(group.Color);
            Raylib.SetShaderValue(s, surfaceInstanced, (int)group.Surface, ShaderUniformDataType.Int);
            Raylib.DrawMeshInstanced(meshes[group.Shape], litInstanced, instances, group.Count);
        }
        // See-through meshes are the tail of the view's range: with First 100, Count 40 and
        // FirstTranslucent 135, they are meshes 135 to 139. They come after the groups so that
        // they blend over finished opaque surfaces.
        for (int i = view.FirstTranslucent; i < view.First + view.Count; i++)
        {
            var m = recording.Meshes[i];
            instances[0] = Matrix4x4.Transpose(m.World);
            litInstanced.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderBackend.ToRl(m.Color);
            Raylib.SetShaderValue(s, surfaceInstanced, 0, ShaderUniformDataType.Int);
            Rlgl.DisableDepthMask();
            Raylib.DrawMeshInstanced(meshes[m.Shape], litInstanced, instances, 1);
            // The mask must be back on before the next clear, as OpenGL does not clear depth while
            // depth writes are off.
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private void Grow(int count)
    {
        // Old contents are dropped, so call this before filling. From 256 entries, a count of 300
        // gives 512 and a count of 1000 gives 1000.
        if (instances.Length < count) instances = new Matrix4x4[Math.Max(count, instances.Length * 2)];
    }

    /// <summary>
    /// Walks the view's flat mesh and caster ranges instead of the groups. See-through meshes get
    /// no special treatment: they come in recorded order and write depth like the others.
    /// </summary>
    private void DrawView(LitRecording recording, in LitView view)
    {
        bool shadows = quality != ShadowQuality.Off;
        if (shadows)
        {
            Raylib.BeginTextureMode(map);
            Rlgl.ClearScreenBuffers();
            Raylib.BeginMode3D(placeholder);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Shadow.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.Shadow.View));
            Rlgl.DisableBackfaceCulling();
            for (int i = view.FirstCaster; i < view.FirstCaster + view.CasterCount; i++)
            {
                var (shape, world) = recording.Casters[i];
                Raylib.DrawMesh(meshes[shape], depth, Matrix4x4.Transpose(world));
            }
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Canvas?.Return();
        }
        var s = lit.Shader;
        SetLight(lit, Raylib.GetShaderLocation(s, "eyePosition"), shadowParams, lightMatrix, view, shadows);
        Raylib.BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        for (int i = view.First; i < view.First + view.Count; i++)
        {
            var m = recording.Meshes[i];
            lit.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderBackend.ToRl(m.Color);
            Raylib.SetShaderValue(s, surface, (int)m.Surface, ShaderUniformDataType.Int);
            Raylib.DrawMesh(meshes[m.Shape], lit, Matrix4x4.Transpose(m.World));
        }
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        // The materials let go of the map first, since unloading the framebuffer also deletes the
        // depth texture attached to it.
        lit.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        Rlgl.UnloadFramebuffer(map.Id);
        litInstanced.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        Raylib.UnloadShader(lit.Shader);
        Raylib.UnloadShader(depth.Shader);
        Raylib.UnloadShader(litInstanced.Shader);
        Raylib.UnloadShader(depthInstanced.Shader);
        // LoadMaterialDefault allocated these arrays with raylib's allocator, so raylib must free
        // them. This comes after the last writes through Maps above.
        Raylib.MemFree(litInstanced.Maps);
        Raylib.MemFree(depthInstanced.Maps);
        Raylib.MemFree(lit.Maps);
        Raylib.MemFree(depth.Maps);
        meshes.Dispose();
    }
}
