/*
 * Turns UI shapes, textures and text into raylib calls in screen pixels. The helpers for colours,
 * rectangles and corners adapt values to raylib's forms, and the drawing methods go through them.
 * Raylib batches what is drawn, so the order of calls matters: a clip must be set before the
 * shapes it limits, and Flush pushes the queue out. Clips go to Canvas while one is set, otherwise
 * to raylib's scissor.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Boltwork.Platform.UI;

/// <summary>Paints UI shapes with raylib; only made in a window, used on its thread.</summary>
internal sealed class RaylibUiPainter(FontLibrary fonts) : IUiPainter
{
    /// <summary>
    /// The cast truncates, so adding 0.5 rounds to the nearest byte: 0.5 becomes 128. Channels
    /// outside 0..1 clamp to 0 or 255.
    /// </summary>
    private static RlColor C(Color4 c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    private static RlRectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: radius 10 on 100 by 40 gives 20
    /// / 40 = 0.5. An empty rectangle gives 0, avoiding a division by zero.
    /// </summary>
    private static float Roundness(Rect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2f / m, 0, 1);
    }

    public void FillRect(Rect r, float cornerRadius, Color4 color)
    {
        if (cornerRadius <= 0.5f) Raylib.DrawRectangleRec(R(r), C(color));
        else Raylib.DrawRectangleRounded(R(r), Roundness(r, cornerRadius), Segments(cornerRadius), C(color));
    }

    public void StrokeRect(Rect r, float cornerRadius, float width, Color4 color)
    {
        if (cornerRadius <= 0.5f) Raylib.DrawRectangleLinesEx(R(r), width, C(color));
        else
        {
            // Raylib strokes outside the rectangle; keep the border inside it like the filled shape.
            var inner = new Rect(r.X + width, r.Y + width, MathF.Max(0, r.Width - 2 * width), MathF.Max(0, r.Height - 2 * width));
            // The inner radius is smaller by the border width, so the outer edge keeps
            // cornerRadius: 8 with width 2 gives 6.
            Raylib.DrawRectangleRoundedLinesEx(R(inner), Roundness(inner, MathF.Max(0, cornerRadius - width)), Segments(cornerRadius), width, C(color));
        }
    }

    /// <summary>
    /// Radius 20 gives 10 segments per corner; small corners keep at least 4 and large ones stop at
    /// 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    public void FillCircle(Vector2 centre, float radius, Color4 color) => Raylib.DrawCircleV(centre, radius, C(color));

    public void StrokeCircle(Vector2 centre, float radius, float width, Color4 color) =>
        Raylib.DrawRing(centre, MathF.Max(0, radius - width), radius, 0, 360, Math.Clamp((int)radius, 24, 96), C(color));

    /// <summary>
    /// The segment count follows the swept angle, so short arcs cost less: radius 40 gives 40 over
    /// 90 degrees and 80 over 180.
    /// </summary>
    public void StrokeArc(Vector2 centre, float radius, float width, float startDegrees, float endDegrees, Color4 color) =>
        Raylib.DrawRing(centre, MathF.Max(0, radius - width), radius, startDegrees, endDegrees, Math.Clamp((int)(radius * MathF.Abs(endDegrees - startDegrees) / 90f), 8, 96), C(color));

    public void DrawLine(Vector2 from, Vector2 to, float width, Color4 color)
    {
        Raylib.DrawLineEx(from, to, width, C(color));
        Raylib.DrawCircleV(from, width * 0.5f, C(color));
        Raylib.DrawCircleV(to, width * 0.5f, C(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 color)
    {
        // raylib draws only corners given counter-clockwise as seen on the screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y down, a positive cross product means clockwise: (0,0), (10,0), (0,10) gives 100,
        // so two corners swap.
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, C(color));
    }

    public void DrawTexture(Texture texture, Rect r, Rect uv, Color4 tint)
    {
        // The rendering side knows which textures run bottom-up (render targets) and flips those.
        if (!TextureDrawing.TryGetSource(texture, uv.X, uv.Y, uv.Width, uv.Height, out var tex, out var source))
        {
            // Without a drawable source a grey block takes the texture's place, keeping the tint's
            // alpha so it still fades.
            FillRect(r, 0, new Color4(0.3f, 0.32f, 0.36f, tint.A));
            return;
        }
        Raylib.DrawTexturePro(tex, source, R(r), Vector2.Zero, 0, C(tint));
    }

    public void DrawText(string text, FontFace face, Vector2 topLeft, Color4 color)
    {
        if (face.Drawable is { } font) Raylib.DrawTextEx(font, text, topLeft, face.PixelSize, face.Spacing, C(color));
        else Raylib.DrawTextEx(Raylib.GetFontDefault(), text, topLeft, face.PixelSize, face.Spacing, C(color));
    }

    /// <summary>The window's kept picture, when the UI paints into it: masks then clip inside the rectangle the frame is drawn in.</summary>
    public FrameCanvas? Canvas { get; set; }

    public void SetClip(Rect? clip)
    {
        PixelRect? rect = null;
        if (clip is { } c)
        {
            int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
            // Rounds outwards to keep partly covered pixels: 10.4 to 20.2 becomes 10 to 21, a
            // width of 11.
            rect = new PixelRect(x, y, Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), Math.Max(0, (int)MathF.Ceiling(c.YMax) - y));
        }
        if (Canvas != null)
        {
            Canvas.SetInnerClip(rect);
            return;
        }
        // Shapes already queued must be drawn under the old scissor, or the new one would cut
        // them.
        Rlgl.DrawRenderBatchActive();
        if (rect is { } r) Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        else Raylib.EndScissorMode();
    }

    public void Flush() => Rlgl.DrawRenderBatchActive();

    internal FontLibrary Fonts => fonts;
}
