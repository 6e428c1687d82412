using System.Numerics;

namespace Boltwork.Platform;

/// <summary>One mesh drawn many times in one colour: one draw call.</summary>
internal sealed class DrawGroup
{
    public DrawGroup(MeshShape shape, Color4 color, SurfacePattern surface = SurfacePattern.Plain)
    {
        Shape = shape;
        Color = color;
        Surface = surface;
    }

    public MeshShape Shape { get; }
    public Color4 Color { get; }
    public SurfacePattern Surface { get; }
    /// <summary>World matrices of the unit mesh.</summary>
    public readonly List<Matrix4x4> Instances = new();
}

/// <summary>A see-through mesh; they are sorted farthest first, then drawn in groups (see <see cref="DrawList.TranslucentGroups"/>).</summary>
internal readonly record struct TranslucentDraw(MeshShape Shape, Color4 Color, Matrix4x4 World, float Depth);

/// <summary>
/// What one camera draws this frame: the renderers its layer mask lets through and that lie in its
/// view, solid meshes grouped by shape and colour (so a car of a hundred parts in a handful of
/// colours costs a handful of draw calls), see-through meshes sorted back to front and then grouped
/// the same way.
/// </summary>
internal sealed class DrawList
{
    private readonly Dictionary<(MeshShape, Color4, SurfacePattern), DrawGroup> byKey = new();
    private readonly Dictionary<(MeshShape, Color4, SurfacePattern), DrawGroup> seeThroughByKey = new();
    private readonly List<DrawGroup> groups = new();
    private readonly List<TranslucentDraw> translucent = new();
    private readonly List<DrawGroup> translucentGroups = new();

    /// <summary>Groups with at least one instance, in a stable order (first seen first).</summary>
    public IReadOnlyList<DrawGroup> Groups => groups;

    /// <summary>The see-through meshes, farthest first.</summary>
    public IReadOnlyList<TranslucentDraw> Translucent => translucent;

    /// <summary>
    /// The see-through meshes as one draw a shape and colour (a ghost car of 500 parts costs a handful
    /// of draws, like the car): the group holding the farthest mesh comes first, and each group's
    /// instances run farthest first. Meshes of one colour blend the same in any order; where groups of
    /// different colours overlap, the nearer group may be drawn first.
    /// </summary>
    public IReadOnlyList<DrawGroup> TranslucentGroups => translucentGroups;

    public int MeshCount { get; private set; }

    public void Build(IReadOnlyList<Renderer> renderers, Camera camera) => Build(renderers, camera, camera.ViewMatrix, -1);

    /// <summary>The list for a camera drawn with <paramref name="view"/>, renderers placed as drawn in frame <paramref name="frame"/>.</summary>
    public void Build(IReadOnlyList<Renderer> renderers, Camera camera, in Matrix4x4 view, long frame)
    {
        Clear();
        var frustum = new ViewFrustum(camera);
        // By index: a foreach over the interface boxes the list's enumerator, every camera every frame.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            if ((camera.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            if (r.Color.A <= 0f) continue;
            var world = r.DrawnWorldMatrix(frame);
            var box = MeshGeometry.UnitBounds(r.Shape).Transformed(world * view);
            if (!frustum.MayContain(box)) continue;
            MeshCount++;
            if (r.Color.A < 0.999f)
            {
                translucent.Add(new TranslucentDraw(r.Shape, r.Color, world, box.Center.Z));
                continue;
            }
            Add(r.Shape, r.Color, r.Surface, world);
        }
        translucent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        for (int i = 0; i < translucent.Count; i++)
        {
            var t = translucent[i];
            Add(seeThroughByKey, translucentGroups, t.Shape, t.Color, SurfacePattern.Plain, t.World);
        }
    }

    /// <summary>
    /// The shadow casters of a sun's view: solid renderers that cast, whose box in the sun's space
    /// (<paramref name="lightView"/>, +z away from the sun) overlaps the map's box across and lies
    /// anywhere between the sun and the box's far side. One group per shape: depth has no colour.
    /// </summary>
    public void BuildCasters(IReadOnlyList<Renderer> renderers, int cullingMask, in Matrix4x4 lightView, Vector3 min, Vector3 max, long frame = -1)
    {
        Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastsShadows || !r.IsActiveAndEnabled) continue;
            if ((cullingMask & (1 << r.Owner.Layer)) == 0) continue;
            if (r.Color.A < 0.999f) continue;
            var world = r.DrawnWorldMatrix(frame);
            var box = MeshGeometry.UnitBounds(r.Shape).Transformed(world * lightView);
            if (box.Max.X < min.X || box.Min.X > max.X || box.Max.Y < min.Y || box.Min.Y > max.Y || box.Min.Z > max.Z) continue;
            MeshCount++;
            Add(r.Shape, Color4.White, SurfacePattern.Plain, world);
        }
    }

    private void Add(MeshShape shape, Color4 color, SurfacePattern surface, in Matrix4x4 world) => Add(byKey, groups, shape, color, surface, world);

    private static void Add(Dictionary<(MeshShape, Color4, SurfacePattern), DrawGroup> known, List<DrawGroup> used, MeshShape shape, Color4 color, SurfacePattern surface, in Matrix4x4 world)
    {
        var key = (shape, color, surface);
        if (!known.TryGetValue(key, out var group))
        {
            group = new DrawGroup(shape, color, surface);
            known.Add(key, group);
        }
        if (group.Instances.Count == 0) used.Add(group);
        group.Instances.Add(world);
    }

    public void Clear()
    {
        foreach (var g in groups) g.Instances.Clear();
        groups.Clear();
        foreach (var g in translucentGroups) g.Instances.Clear();
        translucentGroups.Clear();
        translucent.Clear();
        MeshCount = 0;
        // Colours come and go (outlines, fading parts); forget groups that stay empty.
        if (byKey.Count > 256) byKey.Clear();
        if (seeThroughByKey.Count > 256) seeThroughByKey.Clear();
    }
}

/// <summary>The camera's view volume in its own space (+z forward); boxes are tested conservatively.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 left, right, bottom, top;
    private readonly float near, far;

    public ViewFrustum(Camera camera)
    {
        float tanY = MathF.Tan(camera.FieldOfView * Euler.Deg2Rad * 0.5f);
        float tanX = tanY * camera.Aspect;
        // Inward normals of the four side planes, which pass through the eye.
        right = Vector3.Normalize(new Vector3(-1, 0, tanX));
        left = Vector3.Normalize(new Vector3(1, 0, tanX));
        top = Vector3.Normalize(new Vector3(0, -1, tanY));
        bottom = Vector3.Normalize(new Vector3(0, 1, tanY));
        near = camera.NearPlane;
        far = camera.FarPlane;
    }

    /// <summary>False only when the box (in camera space) lies wholly outside the view.</summary>
    public bool MayContain(Bounds box)
    {
        if (box.Max.Z < near || box.Min.Z > far) return false;
        return Inside(left, box) && Inside(right, box) && Inside(top, box) && Inside(bottom, box);
    }

    private static bool Inside(Vector3 n, Bounds b) =>
        Vector3.Dot(n, b.Center) + MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z >= 0;
}
