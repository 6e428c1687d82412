namespace Boltwork.Platform;

/// <summary>A picture in video memory (or, without a window, just its size), shown by UI raw images.</summary>
public class Texture
{
    public Texture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
}

/// <summary>A picture a camera can draw into instead of the screen; it can be read back into a <see cref="Texture"/>.</summary>
public class RenderTarget : Texture
{
    public RenderTarget(int width, int height, int depthBits = 16) : base(width, height) => DepthBits = depthBits;

    public int DepthBits { get; }
}
