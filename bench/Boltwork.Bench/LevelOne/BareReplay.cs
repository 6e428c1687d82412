using System.Diagnostics;
using Boltwork.Platform;
using Raylib_cs;

namespace Boltwork.Bench.LevelOne;

/// <summary>
/// A bare raylib loop in the game's window replaying the drive's meshes frame by frame: the same
/// unit meshes at the same poses and in the same colours, one plain DrawMesh each with raylib's
/// default material, one clear of the screen, no sky, lighting, UI or culling work.
/// </summary>
internal sealed class BareReplay : IDisposable
{
    private static readonly Color Sky = new(158, 199, 235, 255);

    private readonly RaylibMeshes meshes = new();
    private readonly Material material = Raylib.LoadMaterialDefault();

    /// <summary>Times each frame of the recording and its buffer swap; see <see cref="PlayFrame"/>.</summary>
    public (FrameTimes Frames, FrameTimes Swaps) Play(DriveRecording recording, bool sky, bool blendSky = true)
    {
        FrameTimes times = new(), swaps = new();
        for (int f = 0; f < recording.Frames.Count; f++)
        {
            var (frame, swap) = PlayFrame(recording, f, sky, blendSky);
            times.Add(frame);
            swaps.Add(swap);
        }
        return (times, swaps);
    }

    /// <summary>
    /// Draws one recorded frame and gives its time and its buffer swap's, in stopwatch ticks; with
    /// <paramref name="sky"/> the screen is painted in sixteen gradient bands as the renderer paints its sky.
    /// </summary>
    /// <summary>The window's canvas, when the game draws into one (see <see cref="BareLitReplay.Canvas"/>).</summary>
    public FrameCanvas? Canvas { get; set; }

    public (long Frame, long Swap) PlayFrame(DriveRecording recording, int frame, bool sky = false, bool blendSky = true)
    {
        var (firstView, viewCount) = recording.Frames[frame];
        long start = Stopwatch.GetTimestamp();
        Raylib.WindowShouldClose();
        Raylib.BeginDrawing();
        Canvas?.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(Sky);
        if (sky) DrawSky(blendSky);
        for (int v = firstView; v < firstView + viewCount; v++)
        {
            var view = recording.Views[v];
            Raylib.BeginMode3D(view.Camera);
            for (int i = view.First; i < view.First + view.Count; i++) Draw(recording.Meshes[i]);
            Raylib.EndMode3D();
        }
        Canvas?.Present();
        // The canvas holds the bare frame now, not the game's.
        Canvas?.Forget();
        long submitted = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long end = Stopwatch.GetTimestamp();
        return (end - start, end - submitted);
    }

    /// <summary>The bands as the renderer paints them (blended, raylib's default), or opaque with blending off.</summary>
    private static void DrawSky(bool blend)
    {
        if (!blend) Rlgl.DisableColorBlend();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        const int bands = 16;
        for (int i = 0; i < bands; i++)
        {
            int y0 = i * h / bands, y1 = (i + 1) * h / bands;
            Raylib.DrawRectangleGradientV(0, y0, w, y1 - y0, new Color(120 + i * 2, 170 + i * 2, 230, 255), new Color(122 + i * 2, 172 + i * 2, 230, 255));
        }
        Rlgl.DrawRenderBatchActive();
        if (!blend) Rlgl.EnableColorBlend();
    }

    private unsafe void Draw(in BareMesh mesh)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = mesh.Color;
        Raylib.DrawMesh(meshes[mesh.Shape], material, mesh.Transform);
    }

    public unsafe void Dispose()
    {
        meshes.Dispose();
        Raylib.MemFree(material.Maps);
    }
}
