using System.Numerics;

namespace Boltwork.Platform;

/// <summary>
/// The triangles of the unit meshes, made here so that every shape has the same size conventions and
/// so that their winding suits our left-handed world: seen from outside, a front face runs clockwise.
/// The mirror into the graphics library's right-handed space turns that into its counter-clockwise
/// front faces, so ordinary back-face culling keeps the outside.
/// </summary>
internal sealed class MeshGeometry
{
    private const int RoundSegments = 24;
    private const int SphereRings = 14;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();

    /// <summary>Three corners per triangle, non-indexed.</summary>
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public int TriangleCount => positions.Count / 3;

    private static readonly MeshGeometry[] cache = new MeshGeometry[Enum.GetValues<MeshShape>().Length];

    public static MeshGeometry For(MeshShape shape)
    {
        lock (cache)
            return cache[(int)shape] ??= Build(shape);
    }

    /// <summary>The mesh's box in its own space (a plane has no thickness).</summary>
    public static Bounds UnitBounds(MeshShape shape) =>
        shape == MeshShape.Plane ? new Bounds(Vector3.Zero, new Vector3(1, 0, 1)) : new Bounds(Vector3.Zero, Vector3.One);

    private static MeshGeometry Build(MeshShape shape)
    {
        var g = new MeshGeometry();
        switch (shape)
        {
            case MeshShape.Box: g.AddBox(); break;
            case MeshShape.Cylinder: g.AddCylinder(); break;
            case MeshShape.Wedge: g.AddWedge(); break;
            case MeshShape.Sphere: g.AddSphere(); break;
            case MeshShape.Plane: g.AddQuad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Axis.Up); break;
        }
        return g;
    }

    /// <summary>Adds a flat triangle facing <paramref name="outward"/>, putting its corners in front-face order.</summary>
    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(na); normals.Add(nb); normals.Add(nc);
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => AddTriangle(a, b, c, normal, normal, normal, normal);

    /// <summary>Corners in order around the quad (either direction).</summary>
    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    private void AddBox()
    {
        const float h = 0.5f;
        foreach (var n in new[] { Axis.Right, -Axis.Right, Axis.Up, -Axis.Up, Axis.Forward, -Axis.Forward })
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Axis.Right : Axis.Up;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            AddQuad(c + (u + v) * h, c + (u - v) * h, c + (-u - v) * h, c + (-u + v) * h, n);
        }
    }

    /// <summary>A ramp: the box cut along the diagonal from its bottom back edge (z = -0.5) to its top front edge (z = +0.5).</summary>
    private void AddWedge()
    {
        const float h = 0.5f;
        Vector3 bl = new(-h, -h, -h), br = new(h, -h, -h), fl = new(-h, -h, h), fr = new(h, -h, h);
        Vector3 tl = new(-h, h, h), tr = new(h, h, h);
        AddQuad(bl, br, fr, fl, -Axis.Up);
        AddQuad(fl, fr, tr, tl, Axis.Forward);
        AddQuad(bl, br, tr, tl, Vector3.Normalize(new Vector3(0, 1, -1)));
        AddTriangle(bl, fl, tl, -Axis.Right);
        AddTriangle(br, fr, tr, Axis.Right);
    }

    private void AddCylinder()
    {
        const float r = 0.5f, h = 0.5f;
        for (int i = 0; i < RoundSegments; i++)
        {
            float a0 = i * MathF.Tau / RoundSegments, a1 = (i + 1) * MathF.Tau / RoundSegments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 b0 = d0 * r - Axis.Up * h, b1 = d1 * r - Axis.Up * h;
            Vector3 t0 = d0 * r + Axis.Up * h, t1 = d1 * r + Axis.Up * h;
            var mid = Vector3.Normalize(d0 + d1);
            AddTriangle(b0, b1, t1, d0, d1, d1, mid);
            AddTriangle(b0, t1, t0, d0, d1, d0, mid);
            AddTriangle(Axis.Up * h, t0, t1, Axis.Up);
            AddTriangle(-Axis.Up * h, b0, b1, -Axis.Up);
        }
    }

    private void AddSphere()
    {
        const float r = 0.5f;
        Vector3 Point(int ring, int seg)
        {
            float polar = ring * MathF.PI / SphereRings;
            float az = seg * MathF.Tau / RoundSegments;
            return new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
        }
        for (int ring = 0; ring < SphereRings; ring++)
            for (int seg = 0; seg < RoundSegments; seg++)
            {
                Vector3 a = Point(ring, seg), b = Point(ring, seg + 1), c = Point(ring + 1, seg + 1), d = Point(ring + 1, seg);
                var outward = Vector3.Normalize(a + b + c + d);
                if (ring > 0) AddTriangle(a * r, b * r, c * r, a, b, c, outward);
                if (ring < SphereRings - 1) AddTriangle(a * r, c * r, d * r, a, c, d, outward);
            }
    }
}
