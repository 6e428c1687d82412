namespace Boltwork.Game.Driving;

/// <summary>
/// A level's still scenery as the camera sees it: every drawn piece that stands in the way of a
/// view, solid or only drawn (a tree's crown, the horizon's hills), as its mesh's box or ball. The
/// drive camera asks whether the line from the car to where it wants to be is clear, and how far
/// along it the first piece stands; the camera benchmark asks whether a point is inside one.
/// Pieces are kept in a grid of square cells seen from above, so a query looks at the few nearby.
/// Made once, when the level's scenery is built; moving things (cars, loose crates) are not in it.
/// </summary>
public sealed class ViewBlockers
{
    /// <summary>Pieces smaller than this across (world units) hide too little of a car to count.</summary>
    public const float SmallestPiece = 0.7f;

    /// <summary>Pieces whose top is this low lie on the ground (roads, kerbs, water) and hide nothing.</summary>
    public const float FlatTop = 0.15f;

    private const float Cell = 16f;

    private readonly struct Piece(Matrix4x4 toLocal, bool ball, Bounds box)
    {
        public readonly Matrix4x4 ToLocal = toLocal;
        public readonly bool Ball = ball;
        public readonly Bounds Box = box;
    }

    private readonly List<Piece> pieces = new();
    /// <summary>Pieces too big for the grid (the ground), tested by every query.</summary>
    private readonly List<int> everywhere = new();
    private readonly Dictionary<(int, int), List<int>> cells = new();
    private readonly int[] stamps;
    private int stamp;

    public ViewBlockers(IEnumerable<Renderer> renderers)
    {
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.Color.A < 0.999f) continue;
            var box = r.Bounds;
            if (box.Max.Y < FlatTop) continue;
            var size = box.Size;
            if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < SmallestPiece) continue;
            if (!Matrix4x4.Invert(r.WorldMatrix, out var toLocal)) continue;
            int index = pieces.Count;
            pieces.Add(new Piece(toLocal, r.Shape == MeshShape.Sphere, box));
            if (size.X > Cell * 12f || size.Z > Cell * 12f) { everywhere.Add(index); continue; }
            for (int x = CellOf(box.Min.X); x <= CellOf(box.Max.X); x++)
                for (int z = CellOf(box.Min.Z); z <= CellOf(box.Max.Z); z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<int>();
                    list.Add(index);
                }
        }
        stamps = new int[pieces.Count];
    }

    public int Count => pieces.Count;

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    /// <summary>
    /// The share (0 to 1) of the way from <paramref name="from"/> to <paramref name="to"/> at which the
    /// first piece stands, or none when the line is clear. A line that starts inside a piece is not
    /// taken as blocked by it (the car may stand in a tree's crown).
    /// </summary>
    public float? FirstHit(Vector3 from, Vector3 to)
    {
        float best = float.MaxValue;
        NextStamp();
        foreach (var i in everywhere) Test(i, from, to, ref best);
        int x0 = CellOf(MathF.Min(from.X, to.X)), x1 = CellOf(MathF.Max(from.X, to.X));
        int z0 = CellOf(MathF.Min(from.Z, to.Z)), z1 = CellOf(MathF.Max(from.Z, to.Z));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (cells.TryGetValue((x, z), out var list))
                    foreach (var i in list) Test(i, from, to, ref best);
        return best <= 1f ? best : null;
    }

    /// <summary>Whether a point lies inside any piece.</summary>
    public bool Contains(Vector3 point)
    {
        foreach (var i in everywhere)
            if (Inside(pieces[i], point)) return true;
        if (cells.TryGetValue((CellOf(point.X), CellOf(point.Z)), out var list))
            foreach (var i in list)
                if (Inside(pieces[i], point)) return true;
        return false;
    }

    private void NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
    }

    private void Test(int index, Vector3 from, Vector3 to, ref float best)
    {
        if (stamps[index] == stamp) return;
        stamps[index] = stamp;
        var piece = pieces[index];
        if (!SegmentMayMeet(piece.Box, from, to)) return;
        var a = Vector3.Transform(from, piece.ToLocal);
        var b = Vector3.Transform(to, piece.ToLocal);
        if (InsideLocal(piece.Ball, a)) return;
        float? t = piece.Ball ? BallHit(a, b) : BoxHit(a, b);
        if (t is { } hit && hit < best) best = hit;
    }

    private static bool Inside(in Piece piece, Vector3 point)
    {
        if (point.X < piece.Box.Min.X || point.X > piece.Box.Max.X || point.Y < piece.Box.Min.Y || point.Y > piece.Box.Max.Y || point.Z < piece.Box.Min.Z || point.Z > piece.Box.Max.Z) return false;
        return InsideLocal(piece.Ball, Vector3.Transform(point, piece.ToLocal));
    }

    // The unit mesh: a box from -0.5 to 0.5 on each axis, or the ball of radius 0.5 in it.
    private static bool InsideLocal(bool ball, Vector3 p) =>
        ball ? p.LengthSquared() < 0.25f : MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Y) < 0.5f && MathF.Abs(p.Z) < 0.5f;

    private static bool SegmentMayMeet(Bounds box, Vector3 a, Vector3 b) =>
        MathF.Max(a.X, b.X) >= box.Min.X && MathF.Min(a.X, b.X) <= box.Max.X
        && MathF.Max(a.Y, b.Y) >= box.Min.Y && MathF.Min(a.Y, b.Y) <= box.Max.Y
        && MathF.Max(a.Z, b.Z) >= box.Min.Z && MathF.Min(a.Z, b.Z) <= box.Max.Z;

    /// <summary>Where (as a share of the segment) it enters the unit box, by its slabs; none if it misses.</summary>
    private static float? BoxHit(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (origin < -0.5f || origin > 0.5f) return null;
                continue;
            }
            float t0 = (-0.5f - origin) / dir, t1 = (0.5f - origin) / dir;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return null;
        }
        return enter;
    }

    /// <summary>Where it enters the ball of radius 0.5 round the origin; none if it misses.</summary>
    private static float? BallHit(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float qa = Vector3.Dot(d, d);
        if (qa < 1e-12f) return null;
        float qb = 2f * Vector3.Dot(a, d);
        float qc = Vector3.Dot(a, a) - 0.25f;
        float disc = qb * qb - 4f * qa * qc;
        if (disc < 0f) return null;
        float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
        return t is >= 0f and <= 1f ? t : null;
    }
}
