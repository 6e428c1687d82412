using System.Numerics;

namespace Boltwork.Platform;

/// <summary>
/// Where on the screen calm meshes (see <see cref="CalmMotion"/>) can change the picture: their own
/// boxes as the camera sees them, and the stretch of ground their shadows may fall on. Conservative:
/// every pixel a calm mesh or its shadow touches lies inside; a little more does not matter.
/// </summary>
internal static class CalmRegions
{
    /// <summary>Pixels added around every rectangle: the edge pixels multisampling and filtering touch.</summary>
    public const int Margin = 3;

    /// <summary>At most this many rectangles a frame; more are merged into their nearest.</summary>
    public const int MaxRegions = 3;

    /// <summary>
    /// The screen rectangle around a world box, grown by <paramref name="pad"/> pixels and clipped to the
    /// screen; the whole screen when a corner lies behind the camera (it projects nowhere useful).
    /// </summary>
    public static PixelRect OnScreen(Camera camera, ReadOnlySpan<Vector3> points, int pad, PixelRect screen)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float near = MathF.Max(camera.NearPlane, 1e-3f);
        foreach (var point in points)
        {
            var p = camera.WorldToScreenPoint(point);
            if (p.Z < near) return screen;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        if (minX > maxX) return default;
        int x0 = (int)MathF.Floor(minX) - pad, y0 = (int)MathF.Floor(minY) - pad;
        int x1 = (int)MathF.Ceiling(maxX) + pad, y1 = (int)MathF.Ceiling(maxY) + pad;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0).Intersect(screen);
    }

    /// <summary>
    /// The eight corners of a mesh's own box as it stands in the world (turned with it, tighter than
    /// the world box around it), every face pushed out by <paramref name="grow"/> world units.
    /// </summary>
    public static void Corners(MeshShape shape, in Matrix4x4 world, float grow, Span<Vector3> into)
    {
        var unit = MeshGeometry.UnitBounds(shape);
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        ax = ax.LengthSquared() > 1e-12f ? Vector3.Normalize(ax) * grow : Vector3.Zero;
        ay = ay.LengthSquared() > 1e-12f ? Vector3.Normalize(ay) * grow : Vector3.Zero;
        az = az.LengthSquared() > 1e-12f ? Vector3.Normalize(az) * grow : Vector3.Zero;
        for (int i = 0; i < 8; i++)
        {
            float sx = (i & 1) == 0 ? -1 : 1, sy = (i & 2) == 0 ? -1 : 1, sz = (i & 4) == 0 ? -1 : 1;
            var local = new Vector3(sx < 0 ? unit.Min.X : unit.Max.X, sy < 0 ? unit.Min.Y : unit.Max.Y, sz < 0 ? unit.Min.Z : unit.Max.Z);
            into[i] = Vector3.Transform(local, world) + ax * sx + ay * sy + az * sz;
        }
    }

    /// <summary>
    /// The eight <paramref name="corners"/> (already in <paramref name="into"/>) and their copies slid
    /// along the sunlight down to <paramref name="floor"/> (16 points): their hull holds every point of
    /// the shadow they cast on anything standing above the floor. False when the sun does not shine
    /// downwards (no floor stops the shadow).
    /// </summary>
    public static bool ShadowReach(Vector3 sunDirection, float floor, Span<Vector3> into)
    {
        if (sunDirection.Y > -0.05f) return false;
        for (int i = 0; i < 8; i++)
        {
            var c = into[i];
            float t = MathF.Max(0f, (c.Y - floor) / -sunDirection.Y);
            into[8 + i] = c + sunDirection * t;
        }
        return true;
    }

    /// <summary>
    /// The highest floor the shadow of the eight <paramref name="corners"/> can be stopped at: the top
    /// of a solid box drawn in the world's axes (a stage, a platform, a slab of ground) under the whole
    /// shadow, since below its top the shadow lies inside the box where nothing shows; else
    /// <paramref name="floor"/>. <paramref name="margin"/> keeps the shadow that far inside the box's edges.
    /// </summary>
    public static float SolidFloorUnder(ReadOnlySpan<Vector3> corners, Vector3 sunDirection, IReadOnlyList<DrawGroup> groups, float floor, float margin)
    {
        if (sunDirection.Y > -0.05f) return floor;
        float highest = float.MinValue;
        foreach (var c in corners) highest = MathF.Max(highest, c.Y);
        float best = floor;
        var unit = MeshGeometry.UnitBounds(MeshShape.Box);
        for (int g = 0; g < groups.Count; g++)
        {
            if (groups[g].Shape != MeshShape.Box) continue;
            foreach (var m in groups[g].Instances)
            {
                if (MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32) > 1e-4f) continue;
                var box = unit.Transformed(m);
                float top = box.Max.Y;
                if (top <= best || top >= highest) continue;
                bool under = true;
                foreach (var c in corners)
                {
                    float t = MathF.Max(0f, (c.Y - top) / -sunDirection.Y);
                    var p = c + sunDirection * t;
                    if (p.X < box.Min.X + margin || p.X > box.Max.X - margin || p.Z < box.Min.Z + margin || p.Z > box.Max.Z - margin
                        || c.X < box.Min.X + margin || c.X > box.Max.X - margin || c.Z < box.Min.Z + margin || c.Z > box.Max.Z - margin) { under = false; break; }
                }
                if (under) best = top;
            }
        }
        return best;
    }

    /// <summary>
    /// Joins rectangles that overlap or touch (a rectangle's next row or column never lies in
    /// another), then the pairs whose union grows least, until at most <see cref="MaxRegions"/> remain.
    /// </summary>
    public static void Merge(List<PixelRect> rects)
    {
        rects.RemoveAll(r => r.IsEmpty);
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < rects.Count && !merged; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var a = rects[i];
                    if (!new PixelRect(a.X - 1, a.Y - 1, a.Width + 2, a.Height + 2).Overlaps(rects[j])) continue;
                    rects[i] = PixelRect.Union(rects[i], rects[j]);
                    rects.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        while (rects.Count > MaxRegions)
        {
            int bestI = 0, bestJ = 1;
            long bestGrowth = long.MaxValue;
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    long growth = PixelRect.Union(rects[i], rects[j]).Area - rects[i].Area - rects[j].Area;
                    if (growth < bestGrowth) (bestGrowth, bestI, bestJ) = (growth, i, j);
                }
            rects[bestI] = PixelRect.Union(rects[bestI], rects[bestJ]);
            rects.RemoveAt(bestJ);
            // A union may now overlap a third rectangle.
            Merge(rects);
        }
    }
}
