/*
 * Passes each paint call on to another painter after feeding a number for the kind of call, and
 * its arguments, into a running signature. The same calls with the same values in the same order
 * therefore feed it the same sequence. With SignOnly set, the calls are still signed but nothing
 * reaches the inner painter.
 */
using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>Paints through another painter and mixes every call into the frame's picture signature.</summary>
internal sealed class SigningPainter(IUiPainter inner) : IUiPainter
{
    /// <summary>
    /// Nothing in this class resets the signature, so starting afresh for a new frame is up to the
    /// code that holds the painter.
    /// </summary>
    public readonly PictureSignature Signature = new();

    /// <summary>Mix the calls in without painting them.</summary>
    public bool SignOnly;

    public void FillRect(Rect r, float cornerRadius, Color4 color)
    {
        // The leading number keeps different kinds of call apart even when their arguments match.
        // It must be unique among these methods, and a new argument must be mixed in too, or
        // changes to it go unnoticed.
        Signature.Add(1); Signature.Add(r); Signature.Add(cornerRadius); Signature.Add(color);
        if (!SignOnly) inner.FillRect(r, cornerRadius, color);
    }

    public void StrokeRect(Rect r, float cornerRadius, float width, Color4 color)
    {
        Signature.Add(2); Signature.Add(r); Signature.Add(cornerRadius); Signature.Add(width); Signature.Add(color);
        if (!SignOnly) inner.StrokeRect(r, cornerRadius, width, color);
    }

    public void FillCircle(Vector2 centre, float radius, Color4 color)
    {
        Signature.Add(3); Signature.Add(centre); Signature.Add(radius); Signature.Add(color);
        if (!SignOnly) inner.FillCircle(centre, radius, color);
    }

    public void StrokeCircle(Vector2 centre, float radius, float width, Color4 color)
    {
        Signature.Add(4); Signature.Add(centre); Signature.Add(radius); Signature.Add(width); Signature.Add(color);
        if (!SignOnly) inner.StrokeCircle(centre, radius, width, color);
    }

    public void StrokeArc(Vector2 centre, float radius, float width, float startDegrees, float endDegrees, Color4 color)
    {
        // The numbers don't follow the order of the methods; 1 to 10 are taken, so a new kind of
        // call needs another.
        Signature.Add(8); Signature.Add(centre); Signature.Add(radius); Signature.Add(width); Signature.Add(startDegrees); Signature.Add(endDegrees); Signature.Add(color);
        if (!SignOnly) inner.StrokeArc(centre, radius, width, startDegrees, endDegrees, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color4 color)
    {
        Signature.Add(9); Signature.Add(from); Signature.Add(to); Signature.Add(width); Signature.Add(color);
        if (!SignOnly) inner.DrawLine(from, to, width, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 color)
    {
        Signature.Add(10); Signature.Add(a); Signature.Add(b); Signature.Add(c); Signature.Add(color);
        if (!SignOnly) inner.FillTriangle(a, b, c, color);
    }

    public void DrawTexture(Texture texture, Rect r, Rect uv, Color4 tint)
    {
        Signature.Add(5); Signature.AddIdentity(texture); Signature.Add(r); Signature.Add(uv); Signature.Add(tint);
        if (!SignOnly) inner.DrawTexture(texture, r, uv, tint);
    }

    public void DrawText(string text, FontFace face, Vector2 topLeft, Color4 color)
    {
        // The text goes in by content and the face by identity; pixel size and weight need no
        // entry of their own, as FontLibrary caches a separate face for each pair.
        Signature.Add(6); Signature.Add(text); Signature.AddIdentity(face); Signature.Add(topLeft); Signature.Add(color);
        if (!SignOnly) inner.DrawText(text, face, topLeft, color);
    }

    public void SetClip(Rect? clip)
    {
        Signature.Add(7);
        // A null clip adds only the 7, so lifting the clip signs differently from setting one.
        if (clip is { } c) Signature.Add(c);
        if (!SignOnly) inner.SetClip(clip);
    }

    public void Flush()
    {
        // Flushing adds no shape of its own, so it is left out of the signature.
        if (!SignOnly) inner.Flush();
    }
}
