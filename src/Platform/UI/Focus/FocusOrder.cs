using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>
/// Where the focus goes next among controls on the screen, from their screen rectangles (pixels,
/// y down): Tab follows reading order (rows from the top, each row from the left), the arrows go to
/// the nearest control in their direction.
/// </summary>
public static class FocusOrder
{
    /// <summary>
    /// Sorts the rectangles into reading order: a control belongs to the current row while its middle
    /// lies within the row's height, so a row of buttons of different heights stays one row.
    /// </summary>
    public static void SortReadingOrder<T>(List<(T Item, Rect Rect)> controls)
    {
        controls.Sort((a, b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
        int start = 0;
        while (start < controls.Count)
        {
            float bottom = controls[start].Rect.YMax;
            int end = start + 1;
            while (end < controls.Count && controls[end].Rect.Center.Y < bottom)
            {
                bottom = MathF.Max(bottom, controls[end].Rect.YMax);
                end++;
            }
            controls.Sort(start, end - start, Comparer<(T Item, Rect Rect)>.Create((a, b) => a.Rect.Center.X.CompareTo(b.Rect.Center.X)));
            start = end;
        }
    }

    /// <summary>
    /// The index of the control an arrow leads to from <paramref name="from"/>, or -1 when none lies
    /// that way. A control further along the arrow counts, nearer ones first; one that lines up with
    /// the start across the arrow (their rows or columns overlap) is preferred to one off to the side.
    /// </summary>
    public static int Nearest<T>(List<(T Item, Rect Rect)> controls, Rect from, Vector2 direction)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        var centre = from.Center;
        bool horizontal = MathF.Abs(direction.X) > MathF.Abs(direction.Y);
        for (int i = 0; i < controls.Count; i++)
        {
            var r = controls[i].Rect;
            if (r == from) continue;
            // How far beyond the start's edge the control begins, along the arrow.
            float along = horizontal
                ? (direction.X > 0 ? r.XMin - from.XMax : from.XMin - r.XMax)
                : (direction.Y > 0 ? r.YMin - from.YMax : from.YMin - r.YMax);
            float centreAlong = Vector2.Dot(r.Center - centre, direction);
            if (centreAlong <= 1f || along < -MathF.Min(horizontal ? from.Width : from.Height, horizontal ? r.Width : r.Height) * 0.5f) continue;
            float across = horizontal
                ? Gap(r.YMin, r.YMax, from.YMin, from.YMax)
                : Gap(r.XMin, r.XMax, from.XMin, from.XMax);
            float score = MathF.Max(0f, along) + across * 3f + (across > 0 ? 1000f : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The space between two ranges; 0 when they overlap.</summary>
    private static float Gap(float aMin, float aMax, float bMin, float bMax) =>
        aMax < bMin ? bMin - aMax : bMax < aMin ? aMin - bMax : 0f;
}
