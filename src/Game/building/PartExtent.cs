namespace Boltwork.Game.Building;

/// <summary>
/// A sphere around everything of a part that connecting and fitting look at: its colliders' shapes
/// and its snap points' probes, padded. It is kept in the part's own space, so it holds wherever the
/// car body moves. A part keeps its shape while it is built with, so the sphere is measured once,
/// the first time it is asked for, and kept on the part's <see cref="Item"/> (a copy measures its own).
/// </summary>
internal readonly struct PartExtent
{
    /// <summary>Slack around the sphere, far above the exact tests' own tolerances.</summary>
    private const float Margin = 0.02f;

    private readonly Vector3 localCentre;
    private readonly float localRadius;

    private PartExtent(Vector3 localCentre, float localRadius)
    {
        this.localCentre = localCentre;
        this.localRadius = localRadius;
    }

    /// <summary>Whether the part's sphere, as it stands now, comes within <paramref name="reach"/> of the other's.</summary>
    public static bool Near(SceneObject a, SceneObject b, float reach = 0f)
    {
        World(a, out var ca, out float ra);
        World(b, out var cb, out float rb);
        float r = ra + rb + reach;
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    /// <summary>Whether the part's sphere comes within <paramref name="reach"/> of the point.</summary>
    public static bool Near(SceneObject part, Vector3 point, float reach)
    {
        World(part, out var centre, out float radius);
        float r = radius + reach;
        return Vector3.DistanceSquared(centre, point) <= r * r;
    }

    /// <summary>The part's sphere in world space as the part stands now.</summary>
    public static void World(SceneObject part, out Vector3 centre, out float radius)
    {
        var item = part.GetComponent<Item>();
        var extent = item?.extent ?? Measure(part);
        if (item != null) item.extent = extent;
        var node = part.Node;
        var scale = node.LossyScale;
        centre = node.TransformPoint(extent.localCentre);
        radius = extent.localRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // A part whose measure could not be taken (nothing finite in it) meets everything.
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z))
        {
            centre = node.Position;
            radius = float.PositiveInfinity;
        }
    }

    private static PartExtent Measure(SceneObject part)
    {
        var (centre, worldRadius) = Enclose(part.GetComponentsInChildren<Collider>(), part.GetComponentsInChildren<SnapPoint>());
        if (worldRadius == 0f) return new PartExtent(Vector3.Zero, 0f);
        var lossy = part.Node.LossyScale;
        float scaleOf = MathF.Max(MathF.Abs(lossy.X), MathF.Max(MathF.Abs(lossy.Y), MathF.Abs(lossy.Z)));
        if (!(scaleOf > 0f)) return new PartExtent(Vector3.Zero, float.PositiveInfinity);
        return new PartExtent(part.Node.InverseTransformPoint(centre), worldRadius / scaleOf);
    }

    /// <summary>A world sphere around the colliders' shapes and the snap points' probes as they stand now, padded; radius 0 around nothing.</summary>
    public static (Vector3 Centre, float Radius) Enclose(List<Collider> colliders, List<SnapPoint> points)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var collider in colliders)
        {
            var box = Physics.ShapeBounds(collider, collider.Node.Position, collider.Node.Rotation);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        foreach (var point in points)
        {
            var scale = point.Node.LossyScale;
            float r = utils.CarBuildUtils.SnapProbeRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var position = point.Node.Position;
            min = Vector3.Min(min, position - new Vector3(r));
            max = Vector3.Max(max, position + new Vector3(r));
        }
        if (colliders.Count == 0 && points.Count == 0) return (Vector3.Zero, 0f);
        return ((min + max) * 0.5f, (max - min).Length() * 0.5f + Margin);
    }
}
