/*
 * Draws small pictures from lines, arcs, triangles and boxes through an IUiPainter, with no bitmap
 * or font. Paint settles the colour and the square, then hands both to the static Draw, which
 * keeps no state, so a picture depends only on its arguments. In Draw, local helpers turn
 * fractions of the square (0,0 top left, 1,1 bottom right, y down) into pixels, and a switch picks
 * the strokes. A picture has one colour throughout, so its details show only as gaps and outlines.
 */
using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>The pictures an <see cref="Icon"/> draws.</summary>
public enum IconKind { None, Close, Turn, Remove, Drive, Build, Recover, Like, Dislike, Settings, Back, Gallery, Cars, Quit, Play, Save, Retry, Refresh, Info, Place, Next, Star, Lock }

/// <summary>
/// A small line picture drawn in code in its rectangle's largest centred square, in the graphic's
/// colour: the same strokes at every size, so icons stay crisp at any window size.
/// </summary>
public sealed class Icon : Graphic
{
    /// <summary>
    /// Starts as None, the enum's zero value, so a new icon paints nothing until this is set.
    /// </summary>
    public IconKind Kind;

    /// <summary>
    /// Graphic catches the pointer by default; an icon lets it through to whatever lies beneath.
    /// </summary>
    public Icon() => RaycastTarget = false;

    protected internal override void Paint(IUiPainter painter, Rect screen, float alpha, float scale)
    {
        var c = FinalColor(alpha);
        if (c.A <= 0 || Kind == IconKind.None) return;
        // A rectangle 100 by 40 at (10, 20) gives side 40 and origin (40, 20). The side is already
        // in pixels, so scale is not needed.
        float s = MathF.Min(screen.Width, screen.Height);
        var o = new Vector2(screen.X + (screen.Width - s) * 0.5f, screen.Y + (screen.Height - s) * 0.5f);
        Draw(painter, Kind, o, s, c);
    }

    /// <summary>Draws <paramref name="kind"/> in the square at <paramref name="o"/> of side <paramref name="s"/> (coordinates below are fractions of it).</summary>
    internal static void Draw(IUiPainter p, IconKind kind, Vector2 o, float s, Color4 c)
    {
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;
        // Strokes are 0.11 of the side but at least 1.5 pixels, so they stay visible when small:
        // side 24 gives 2.64, side 10 gives 1.5 instead of 1.1.
        float w = MathF.Max(1.5f, s * 0.11f);
        // Takes two opposite corners in either order, which the mirrored thumb relies on. The full
        // type name is needed because plain Rect in an expression here means the property
        // inherited from Graphic.
        static Boltwork.Platform.UI.Rect Box(Vector2 a, Vector2 b) => Boltwork.Platform.UI.Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        void L(float x0, float y0, float x1, float y1) => p.DrawLine(P(x0, y0), P(x1, y1), w, c);
        // The point lies 0.16 of the side beyond tip, which is the middle of the base. dir may
        // have any length except zero, which cannot be normalized.
        void Arrowhead(Vector2 tip, Vector2 dir)
        {
            dir = Vector2.Normalize(dir);
            var side = new Vector2(-dir.Y, dir.X);
            p.FillTriangle(tip + dir * s * 0.16f, tip + side * s * 0.16f, tip - side * s * 0.16f, c);
        }
        // There is no default case: a kind added to the enum draws nothing, without an error,
        // until it gets a case here.
        switch (kind)
        {
            case IconKind.Close:
                L(0.22f, 0.22f, 0.78f, 0.78f);
                L(0.78f, 0.22f, 0.22f, 0.78f);
                break;
            case IconKind.Turn:
            case IconKind.Retry:
            case IconKind.Refresh:
            {
                // A ring three quarters round with an arrowhead at its end, turning clockwise.
                var centre = P(0.5f, 0.52f);
                float r = s * 0.32f;
                p.StrokeArc(centre, r + w * 0.5f, w, -60f, 210f, c);
                // Repeats the arc's end angle in radians; change both together.
                float a = 210f * MathF.PI / 180f;
                var end = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                Arrowhead(end, new Vector2(MathF.Sin(a), -MathF.Cos(a)));
                break;
            }
            case IconKind.Remove:
                L(0.2f, 0.27f, 0.8f, 0.27f);
                L(0.4f, 0.17f, 0.6f, 0.17f);
                p.StrokeRect(new Boltwork.Platform.UI.Rect(P(0.28f, 0.34f).X, P(0.28f, 0.34f).Y, s * 0.44f, s * 0.5f), s * 0.06f, w, c);
                L(0.43f, 0.46f, 0.43f, 0.72f);
                L(0.57f, 0.46f, 0.57f, 0.72f);
                break;
            case IconKind.Drive:
            {
                // A steering wheel.
                var centre = P(0.5f, 0.5f);
                p.StrokeCircle(centre, s * 0.38f, w, c);
                p.FillCircle(centre, s * 0.1f, c);
                // The spokes end 0.36 from the centre, inside the rim's stroke, so they neither
                // fall short nor stick out.
                L(0.14f, 0.46f, 0.86f, 0.46f);
                L(0.5f, 0.5f, 0.5f, 0.86f);
                break;
            }
            case IconKind.Build:
                // A building block with two studs.
                p.FillRect(new Boltwork.Platform.UI.Rect(P(0.16f, 0.4f).X, P(0.16f, 0.4f).Y, s * 0.68f, s * 0.42f), s * 0.06f, c);
                // The studs reach down to 0.42 while the block starts at 0.4; the overlap avoids a
                // seam.
                p.FillRect(new Boltwork.Platform.UI.Rect(P(0.24f, 0.24f).X, P(0.24f, 0.24f).Y, s * 0.18f, s * 0.18f), s * 0.03f, c);
                p.FillRect(new Boltwork.Platform.UI.Rect(P(0.58f, 0.24f).X, P(0.58f, 0.24f).Y, s * 0.18f, s * 0.18f), s * 0.03f, c);
                break;
            case IconKind.Recover:
                // An arrow up off a bar: back onto the wheels.
                L(0.2f, 0.84f, 0.8f, 0.84f);
                L(0.5f, 0.7f, 0.5f, 0.34f);
                Arrowhead(P(0.5f, 0.3f), new Vector2(0, -1));
                break;
            case IconKind.Like:
            case IconKind.Dislike:
            {
                // A thumb: a cuff, a fist and the thumb standing up (down for dislike).
                bool up = kind == IconKind.Like;
                // Mirrors top to bottom only, so the cuff stays on the left. For dislike 0.46 and
                // 0.86 become 0.54 and 0.14, swapping which is upper.
                float Y(float y) => up ? y : 1f - y;
                var cuff = Box(P(0.14f, Y(0.46f)), P(0.3f, Y(0.86f)));
                var fist = Box(P(0.36f, Y(0.44f)), P(0.84f, Y(0.86f)));
                var thumb = Box(P(0.38f, Y(0.14f)), P(0.56f, Y(0.5f)));
                p.FillRect(cuff, s * 0.04f, c);
                p.FillRect(fist, s * 0.1f, c);
                p.FillRect(thumb, s * 0.08f, c);
                break;
            }
            case IconKind.Settings:
            {
                var centre = P(0.5f, 0.5f);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Eight teeth, 45 degrees apart, start at 0.26, under the ring's stroke, so
                    // they join it.
                    p.DrawLine(centre + d * s * 0.26f, centre + d * s * 0.4f, w * 1.3f, c);
                }
                p.StrokeCircle(centre, s * 0.3f, w * 1.2f, c);
                break;
            }
            case IconKind.Star:
            {
                // Five points round a pentagon, filled: the centre to each inner corner and out to the points.
                var centre = P(0.5f, 0.54f);
                float outer = s * 0.46f, inner = s * 0.19f;
                Vector2 Corner(int k, float r)
                {
                    float a = (-90f + k * 36f) * MathF.PI / 180f;
                    return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                // Even corners are points, odd ones inner corners, 36 degrees apart from straight
                // up. k + 9 is the corner before k, a full turn on; for k = 8, corner 17 has the
                // same place as 7, so no wrapping is needed.
                for (int k = 0; k < 10; k += 2)
                {
                    p.FillTriangle(centre, Corner(k + 9, inner), Corner(k, outer), c);
                    p.FillTriangle(centre, Corner(k, outer), Corner(k + 1, inner), c);
                }
                break;
            }
            case IconKind.Lock:
            {
                // A padlock: a body and its shackle.
                p.FillRect(Box(P(0.22f, 0.46f), P(0.78f, 0.88f)), s * 0.07f, c);
                p.StrokeArc(P(0.5f, 0.46f), s * 0.2f, w * 1.1f, 180f, 360f, c);
                // Short legs carry the shackle's ends from 0.46 into the body, closing the joint.
                L(0.3f, 0.46f, 0.3f, 0.5f);
                L(0.7f, 0.46f, 0.7f, 0.5f);
                break;
            }
            case IconKind.Back:
                L(0.62f, 0.2f, 0.32f, 0.5f);
                L(0.32f, 0.5f, 0.62f, 0.8f);
                break;
            // Back mirrored left to right: each x becomes 1 - x.
            case IconKind.Next:
                L(0.38f, 0.2f, 0.68f, 0.5f);
                L(0.68f, 0.5f, 0.38f, 0.8f);
                break;
            case IconKind.Gallery:
                // Tiles of 0.3 leave a gap of 0.08 between them and a margin of 0.16 all round.
                foreach (var (x, y) in new[] { (0.16f, 0.16f), (0.54f, 0.16f), (0.16f, 0.54f), (0.54f, 0.54f) })
                    p.FillRect(new Boltwork.Platform.UI.Rect(P(x, y).X, P(x, y).Y, s * 0.3f, s * 0.3f), s * 0.05f, c);
                break;
            case IconKind.Cars:
                p.FillRect(Box(P(0.1f, 0.44f), P(0.9f, 0.68f)), s * 0.06f, c);
                p.FillRect(Box(P(0.28f, 0.26f), P(0.68f, 0.48f)), s * 0.06f, c);
                p.FillCircle(P(0.3f, 0.72f), s * 0.11f, c);
                p.FillCircle(P(0.7f, 0.72f), s * 0.11f, c);
                break;
            case IconKind.Quit:
                // The arc covers 280 degrees; the remaining 80 are centred straight up, where the
                // line below passes through.
                p.StrokeArc(P(0.5f, 0.55f), s * 0.32f + w * 0.5f, w, -50f, 230f, c);
                L(0.5f, 0.14f, 0.5f, 0.5f);
                break;
            case IconKind.Play:
                p.FillTriangle(P(0.28f, 0.18f), P(0.28f, 0.82f), P(0.84f, 0.5f), c);
                break;
            case IconKind.Save:
                L(0.5f, 0.16f, 0.5f, 0.56f);
                // The arrow's point comes to 0.82, meeting the bar at 0.84.
                Arrowhead(P(0.5f, 0.66f), new Vector2(0, 1));
                L(0.18f, 0.84f, 0.82f, 0.84f);
                break;
            case IconKind.Info:
                p.FillCircle(P(0.5f, 0.24f), s * 0.08f, c);
                L(0.5f, 0.44f, 0.5f, 0.8f);
                break;
            case IconKind.Place:
                // Both strokes share the corner (0.42, 0.76); move it in both or the tick breaks
                // apart.
                L(0.18f, 0.52f, 0.42f, 0.76f);
                L(0.42f, 0.76f, 0.84f, 0.28f);
                break;
        }
    }
}
