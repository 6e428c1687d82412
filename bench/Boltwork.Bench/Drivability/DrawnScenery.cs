using Boltwork.Platform;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// Everything of a level that is drawn and stands still, each piece as the exact shape its mesh
/// has (box, ramp, round post, ball), whatever its size and whether it has a collider or not: the
/// camera benchmark's judge of what the player sees. It is built apart from the camera's own model
/// of the scenery (which leaves out small and flat pieces and rounds shapes up to boxes), so the
/// camera is measured against the picture, not against what it believes. See-through pieces (water)
/// hide nothing, but the camera can still be inside one.
/// </summary>
internal sealed class DrawnScenery
{
    private const float Cell = 12f;

    private readonly record struct Piece(Matrix4x4 ToLocal, MeshShape Shape, Vector3 Min, Vector3 Max, bool SeeThrough, string Name);

    private readonly List<Piece> pieces = new();
    private readonly List<int> everywhere = new();
    private readonly Dictionary<(int, int), List<int>> cells = new();
    private readonly int[] seen;
    private int stamp;

    public DrawnScenery(IEnumerable<Renderer> renderers)
    {
        foreach (var r in renderers)
        {
            // A plane has no inside and, seen edge on, hides nothing.
            if (!r.IsActiveAndEnabled || r.Shape == MeshShape.Plane) continue;
            if (!Matrix4x4.Invert(r.WorldMatrix, out var toLocal)) continue;
            var box = r.Bounds;
            var min = box.Center - box.Extents;
            var max = box.Center + box.Extents;
            int index = pieces.Count;
            pieces.Add(new Piece(toLocal, r.Shape, min, max, r.Color.A < 0.999f, r.Owner.Name));
            if (!(max.X - min.X <= Cell * 16f && max.Z - min.Z <= Cell * 16f)) { everywhere.Add(index); continue; }
            for (int x = CellOf(min.X); x <= CellOf(max.X); x++)
                for (int z = CellOf(min.Z); z <= CellOf(max.Z); z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<int>();
                    list.Add(index);
                }
        }
        seen = new int[pieces.Count];
    }

    public int Count => pieces.Count;

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    /// <summary>Whether a point lies inside a drawn piece (see-through ones too).</summary>
    public bool Contains(Vector3 point)
    {
        foreach (var i in everywhere)
            if (Inside(pieces[i], point)) return true;
        if (cells.TryGetValue((CellOf(point.X), CellOf(point.Z)), out var list))
            foreach (var i in list)
                if (Inside(pieces[i], point)) return true;
        return false;
    }

    /// <summary>The name and box of the piece a point is inside, for tracing; none when it is in none.</summary>
    public string? Around(Vector3 point)
    {
        foreach (var p in pieces)
            if (Inside(p, point)) return $"{p.Name} {p.Shape} {p.Min}..{p.Max}";
        return null;
    }

    /// <summary>The names of the opaque pieces between two points, for tracing.</summary>
    public string Blockers(Vector3 from, Vector3 to)
    {
        var names = new List<string>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!p.SeeThrough && SegmentMeetsUnit(p.Shape, Vector3.Transform(from, p.ToLocal), Vector3.Transform(to, p.ToLocal))) names.Add($"{p.Name} {p.Shape} {p.Min}..{p.Max}");
        }
        return string.Join("; ", names);
    }

    /// <summary>Whether an opaque piece stands between the two points.</summary>
    public bool Blocks(Vector3 from, Vector3 to)
    {
        if (++stamp == int.MaxValue) { Array.Clear(seen); stamp = 1; }
        foreach (var i in everywhere)
            if (Meets(i, from, to)) return true;
        // Walks the cells the segment's box covers: segments here are a camera's distance long.
        if (!(MathF.Abs(from.X - to.X) < Cell * 64f && MathF.Abs(from.Z - to.Z) < Cell * 64f)) return BlocksAnywhere(from, to);
        int x0 = CellOf(MathF.Min(from.X, to.X)), x1 = CellOf(MathF.Max(from.X, to.X));
        int z0 = CellOf(MathF.Min(from.Z, to.Z)), z1 = CellOf(MathF.Max(from.Z, to.Z));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (cells.TryGetValue((x, z), out var list))
                    foreach (var i in list)
                        if (Meets(i, from, to)) return true;
        return false;
    }

    /// <summary>A segment too long for the grid (or not a segment at all): every piece is looked at.</summary>
    private bool BlocksAnywhere(Vector3 from, Vector3 to)
    {
        for (int i = 0; i < pieces.Count; i++)
            if (Meets(i, from, to)) return true;
        return false;
    }

    private bool Meets(int index, Vector3 from, Vector3 to)
    {
        if (seen[index] == stamp) return false;
        seen[index] = stamp;
        var p = pieces[index];
        if (p.SeeThrough) return false;
        if (MathF.Max(from.X, to.X) < p.Min.X || MathF.Min(from.X, to.X) > p.Max.X
            || MathF.Max(from.Y, to.Y) < p.Min.Y || MathF.Min(from.Y, to.Y) > p.Max.Y
            || MathF.Max(from.Z, to.Z) < p.Min.Z || MathF.Min(from.Z, to.Z) > p.Max.Z) return false;
        return SegmentMeetsUnit(p.Shape, Vector3.Transform(from, p.ToLocal), Vector3.Transform(to, p.ToLocal));
    }

    private static bool Inside(in Piece p, Vector3 point)
    {
        if (point.X < p.Min.X || point.X > p.Max.X || point.Y < p.Min.Y || point.Y > p.Max.Y || point.Z < p.Min.Z || point.Z > p.Max.Z) return false;
        return InsideUnit(p.Shape, Vector3.Transform(point, p.ToLocal));
    }

    /// <summary>Inside the unit mesh of a shape: the box from −0.5 to 0.5, the ramp under its slope, the upright post, the ball.</summary>
    internal static bool InsideUnit(MeshShape shape, Vector3 q)
    {
        bool inBox = MathF.Abs(q.X) < 0.5f && MathF.Abs(q.Y) < 0.5f && MathF.Abs(q.Z) < 0.5f;
        return shape switch
        {
            MeshShape.Sphere => q.LengthSquared() < 0.25f,
            MeshShape.Cylinder => MathF.Abs(q.Y) < 0.5f && q.X * q.X + q.Z * q.Z < 0.25f,
            MeshShape.Wedge => inBox && q.Y < q.Z,
            _ => inBox,
        };
    }

    /// <summary>Whether the segment a–b (in the mesh's own space) passes through the shape's inside.</summary>
    internal static bool SegmentMeetsUnit(MeshShape shape, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        // Every shape lies within the unit box: clip the segment to its slabs first (the post only to its height).
        for (int axis = 0; axis < 3; axis++)
        {
            if (shape == MeshShape.Cylinder && axis != 1) continue;
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (!Clip(-v, o + 0.5f, ref enter, ref leave) || !Clip(v, 0.5f - o, ref enter, ref leave)) return false;
        }
        switch (shape)
        {
            case MeshShape.Wedge:
                // Under the slope: y − z ≤ 0.
                return Clip(d.Y - d.Z, a.Z - a.Y, ref enter, ref leave);
            case MeshShape.Cylinder:
                return QuadraticClip(d.X * d.X + d.Z * d.Z, 2f * (a.X * d.X + a.Z * d.Z), a.X * a.X + a.Z * a.Z - 0.25f, ref enter, ref leave);
            case MeshShape.Sphere:
                return QuadraticClip(Vector3.Dot(d, d), 2f * Vector3.Dot(a, d), Vector3.Dot(a, a) - 0.25f, ref enter, ref leave);
            default:
                return true;
        }
    }

    /// <summary>Keeps the part of [enter, leave] where p·t ≤ q; false when nothing is left.</summary>
    private static bool Clip(float p, float q, ref float enter, ref float leave)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0f;
        float t = q / p;
        if (p < 0f) enter = MathF.Max(enter, t);
        else leave = MathF.Min(leave, t);
        return enter <= leave;
    }

    /// <summary>Keeps the part of [enter, leave] where a·t² + b·t + c ≤ 0.</summary>
    private static bool QuadraticClip(float a, float b, float c, ref float enter, ref float leave)
    {
        if (a < 1e-12f) return c <= 0f;
        float disc = b * b - 4f * a * c;
        if (disc < 0f) return false;
        float root = MathF.Sqrt(disc);
        enter = MathF.Max(enter, (-b - root) / (2f * a));
        leave = MathF.Min(leave, (-b + root) / (2f * a));
        return enter <= leave;
    }
}
