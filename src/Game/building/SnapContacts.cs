namespace Boltwork.Game.Building;

/// <summary>
/// Finds which part each snap point touches. A point touches a part when a sphere of
/// <see cref="utils.CarBuildUtils.SnapProbeRadius"/> around it (sized by the point's world scale, as a
/// sphere collider on the point would be) overlaps one of that part's colliders in the exact test.
/// Colliders and points are first sorted into a grid of cells by their world boxes, so the exact
/// test runs only where boxes meet; the boxes are padded, so the grid never hides a contact.
/// Connecting one part reads only the parts whose <see cref="PartExtent"/> meets its own.
/// One instance is reused from call to call; it keeps nothing of the scene between calls.
/// </summary>
internal sealed class SnapContacts
{
    /// <summary>Slack around every box, far above the exact test's own tolerance.</summary>
    private const float BoxMargin = 0.01f;

    private struct ShapeEntry
    {
        public Collider Collider;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Min, Max;
        public int Part;
    }

    private struct ProbeEntry
    {
        public SnapPoint Point;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public Vector3 Min, Max;
        public int Part;
    }

    // Parts are numbered in the order they were added; a higher number is later in child order.
    private readonly List<SceneObject> parts = new();
    private readonly List<ShapeEntry> shapes = new();
    private readonly List<ProbeEntry> probes = new();
    private readonly CellGrid shapeGrid = new();
    private readonly CellGrid probeGrid = new();
    private readonly List<int> found = new();
    private readonly List<int> ownShapes = new();
    private readonly List<SnapPoint> pointScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private int[] seen = new int[256];
    private int visit;

    /// <summary>
    /// Connects one part with every other direct child of the body, both ways: each of the part's
    /// points that touches other parts is connected to the last of them in child order, and each
    /// other part's point that touches this part is connected to it. Untouched points keep their value.
    /// </summary>
    public void ConnectPart(SceneObject part, Node body)
    {
        Clear();
        AddPart(part);
        // Only parts whose reach meets this one's can touch it; the others are not read at all.
        for (int i = 0; i < body.ChildCount; i++)
        {
            var child = body.GetChild(i).Owner;
            if (!ReferenceEquals(child, part) && PartExtent.Near(child, part)) AddPart(child);
        }

        for (int p = 0; p < probes.Count && probes[p].Part == 0; p++) ConnectToLastTouched(p);

        ownShapes.Clear();
        for (int s = 0; s < shapes.Count && shapes[s].Part == 0; s++) ownShapes.Add(s);
        found.Clear();
        foreach (int s in ownShapes) probeGrid.Collect(shapes[s].Min, shapes[s].Max, found);
        NextVisit();
        foreach (int p in found)
        {
            var probe = probes[p];
            if (probe.Part == 0 || !FirstVisit(p)) continue;
            foreach (int s in ownShapes)
            {
                if (!BoxesMeet(probe, shapes[s]) || !Touches(probe, shapes[s])) continue;
                probe.Point.connectedWith = part;
                break;
            }
        }
    }

    /// <summary>
    /// Connects the direct children of the body with each other as adding them one after another in
    /// child order does: each point ends connected to the last other part in child order it touches.
    /// </summary>
    public void ConnectAll(Node body)
    {
        Clear();
        for (int i = 0; i < body.ChildCount; i++) AddPart(body.GetChild(i).Owner);
        for (int p = 0; p < probes.Count; p++) ConnectToLastTouched(p);
    }

    private void Clear()
    {
        parts.Clear();
        shapes.Clear();
        probes.Clear();
        shapeGrid.Clear();
        probeGrid.Clear();
    }

    private void AddPart(SceneObject part)
    {
        int index = parts.Count;
        parts.Add(part);
        colliderScratch.Clear();
        part.GetComponentsInChildren(colliderScratch);
        foreach (var collider in colliderScratch)
        {
            var node = collider.Node;
            var entry = new ShapeEntry { Collider = collider, Position = node.Position, Rotation = node.Rotation, Part = index };
            var box = Physics.ShapeBounds(collider, entry.Position, entry.Rotation);
            entry.Min = box.Min - new Vector3(BoxMargin);
            entry.Max = box.Max + new Vector3(BoxMargin);
            shapes.Add(entry);
            shapeGrid.Add(entry.Min, entry.Max, shapes.Count - 1);
        }
        pointScratch.Clear();
        part.GetComponentsInChildren(pointScratch);
        foreach (var point in pointScratch)
        {
            var node = point.Node;
            var entry = new ProbeEntry { Point = point, Position = node.Position, Rotation = node.Rotation, Scale = node.LossyScale, Part = index };
            var scale = entry.Scale;
            float r = utils.CarBuildUtils.SnapProbeRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var reach = new Vector3(r + BoxMargin);
            entry.Min = entry.Position - reach;
            entry.Max = entry.Position + reach;
            probes.Add(entry);
            probeGrid.Add(entry.Min, entry.Max, probes.Count - 1);
        }
    }

    /// <summary>Connects the point to the last other part, in child order, that it touches; with none it keeps its value.</summary>
    private void ConnectToLastTouched(int p)
    {
        var probe = probes[p];
        found.Clear();
        shapeGrid.Collect(probe.Min, probe.Max, found);
        int best = -1;
        NextVisit();
        foreach (int s in found)
        {
            var shape = shapes[s];
            if (shape.Part == probe.Part || shape.Part <= best || !FirstVisit(s)) continue;
            if (BoxesMeet(probe, shape) && Touches(probe, shape)) best = shape.Part;
        }
        if (best >= 0) probe.Point.connectedWith = parts[best];
    }

    private static bool BoxesMeet(in ProbeEntry probe, in ShapeEntry shape) =>
        !(probe.Max.X < shape.Min.X || probe.Min.X > shape.Max.X
          || probe.Max.Y < shape.Min.Y || probe.Min.Y > shape.Max.Y
          || probe.Max.Z < shape.Min.Z || probe.Min.Z > shape.Max.Z);

    private static bool Touches(in ProbeEntry probe, in ShapeEntry shape) =>
        Physics.SphereOverlaps(probe.Position, probe.Rotation, probe.Scale, utils.CarBuildUtils.SnapProbeRadius,
            shape.Collider, shape.Position, shape.Rotation);

    private void NextVisit() => visit++;

    private bool FirstVisit(int index)
    {
        if (seen.Length <= index) Array.Resize(ref seen, Math.Max(index + 1, seen.Length * 2));
        if (seen[index] == visit) return false;
        seen[index] = visit;
        return true;
    }
}
