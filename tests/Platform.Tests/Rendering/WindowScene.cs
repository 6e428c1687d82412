using Raylib_cs;

namespace Boltwork.Platform.Tests.Rendering;

/// <summary>
/// Opens a small window with the render system, runs a few frames and keeps the last frame's
/// screenshot for pixel checks. One window at a time: the test projects never run in parallel.
/// </summary>
internal sealed class WindowScene : IDisposable
{
    private readonly string dataDir;
    private readonly string shotPath;
    private Raylib_cs.Image shot;
    private bool hasShot;

    public WindowScene(int width = 320, int height = 240)
    {
        dataDir = Directory.CreateTempSubdirectory("boltwork-window-").FullName;
        shotPath = Path.Combine(dataDir, "shot.png");
        Host = new WindowHost(new WindowOptions { Width = width, Height = height, Frames = 3, TargetFps = 0, FixedFrameSeconds = 1f / 60f, ScreenshotPath = shotPath },
            new RunServices { DataFolder = dataDir });
        Render = RenderSystem.Install(Host.Engine, window: true);
    }

    public WindowHost Host { get; }
    public RenderSystem Render { get; }
    public Engine Engine => Host.Engine;

    /// <summary>Runs the frames and loads the screenshot of the last one.</summary>
    public void Run()
    {
        Host.Run();
        shot = Raylib.LoadImage(shotPath);
        hasShot = true;
    }

    public int Width => shot.Width;
    public int Height => shot.Height;

    public Color4 Pixel(float x, float y)
    {
        var c = Raylib.GetImageColor(shot, (int)x, (int)y);
        return Color4.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>Reads a pixel of a texture in video memory (rows top-down as the texture is shown).</summary>
    public static Color4 TexturePixel(Texture texture, int x, int y)
    {
        var image = Raylib.LoadImageFromTexture(texture.Handle!.Value);
        try
        {
            int row = texture.RowsBottomUp ? texture.Height - 1 - y : y;
            var c = Raylib.GetImageColor(image, x, row);
            return Color4.FromBytes(c.R, c.G, c.B, c.A);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (hasShot) Raylib.UnloadImage(shot);
        Host.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
