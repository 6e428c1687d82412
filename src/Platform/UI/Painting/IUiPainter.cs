using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// Draws UI shapes on the screen. All rectangles are screen pixels, origin top-left, y down. Only the
/// window has one; without it the UI computes everything but draws nothing.
/// </summary>
public interface IUiPainter
{
    void FillRect(Rect r, float cornerRadius, Color4 color);
    void StrokeRect(Rect r, float cornerRadius, float width, Color4 color);
    void FillCircle(Vector2 centre, float radius, Color4 color);
    void StrokeCircle(Vector2 centre, float radius, float width, Color4 color);
    /// <summary>Part of a ring, from <paramref name="startDegrees"/> to <paramref name="endDegrees"/> (0 along +x, growing clockwise on screen).</summary>
    void StrokeArc(Vector2 centre, float radius, float width, float startDegrees, float endDegrees, Color4 color);
    /// <summary>A line with square ends and round joins' worth of caps (a dot at each end).</summary>
    void DrawLine(Vector2 from, Vector2 to, float width, Color4 color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 color);
    /// <summary>A texture stretched over the rectangle; <paramref name="uv"/> is the part of it shown (0..1).</summary>
    void DrawTexture(Texture texture, Rect r, Rect uv, Color4 tint);
    /// <summary>Text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, FontFace face, Vector2 topLeft, Color4 color);
    /// <summary>Limits drawing to a rectangle (null: the whole screen).</summary>
    void SetClip(Rect? clip);
    /// <summary>Draws whatever was queued so far (before another layer draws over it).</summary>
    void Flush();
}
