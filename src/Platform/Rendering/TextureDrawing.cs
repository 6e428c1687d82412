using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>
/// What a painter needs to draw a <see cref="Texture"/> with raylib: its handle and the source
/// rectangle in pixels for a part of it given in 0..1 from the top-left, turned upright for
/// pictures whose rows run bottom-up (render targets).
/// </summary>
internal static class TextureDrawing
{
    public static bool TryGetSource(Texture texture, float u, float v, float width, float height, out Texture2D handle, out Rectangle source)
    {
        source = default;
        handle = default;
        if (texture.IsDisposed || texture.Handle is not { } h) return false;
        handle = h;
        float w = h.Width, ht = h.Height;
        source = texture.RowsBottomUp
            ? new Rectangle(u * w, (1f - v - height) * ht, width * w, -height * ht)
            : new Rectangle(u * w, v * ht, width * w, height * ht);
        return true;
    }
}
