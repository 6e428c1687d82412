namespace Boltwork.Game.Building;

/// <summary>
/// Whether a part would go onto the car at a pose as placing it by hand would let it: one of its snap
/// points on a free, facing, compatible point of the car, its box inside the build area and its
/// shapes clear of the car's parts (beyond the overlap threshold). It is worked out on a copy of the
/// part's template kept inactive, so the copy takes no part in physics, ray casts or snap searches,
/// and only against the car's parts whose reach meets it.
/// </summary>
internal sealed class PartFit : IDisposable
{
    private readonly CarBuilder builder;
    private readonly SceneObject holder;
    private readonly SceneObject probe;
    private readonly List<SnapPoint> probePoints = new();
    private readonly List<Collider> probeColliders = new();
    private readonly List<Renderer> probeRenderers = new();
    private readonly List<SnapPoint> carPoints = new();
    private readonly List<Collider> carColliders = new();

    public PartFit(CarBuilder builder, SceneObject template)
    {
        this.builder = builder;
        holder = new SceneObject("part fit", builder.Node);
        holder.SetActive(false);
        probe = ObjectCopier.Copy(template, holder.Node, keepWorldPlacement: false);
        Gather(probePoints);
        Gather(probeColliders);
        Gather(probeRenderers);
    }

    /// <summary>
    /// The part at this pose, moved by at most <paramref name="tolerance"/> onto the nearest matching
    /// free point of the car, fits: <paramref name="fitted"/> is where it then stands.
    /// </summary>
    public bool TryFit(Vector3 position, Quaternion rotation, float tolerance, SceneObject? alsoClearOf, out Vector3 fitted)
    {
        fitted = position;
        var car = builder.car;
        var body = car.carBody;
        if (!body.Exists()) return false;
        probe.Node.SetPositionAndRotation(position, rotation);
        var (centre, radius) = ProbeSphere();

        if (!FindPair(body!, centre, radius + tolerance, tolerance, out var offset)) return false;
        fitted = position + offset;
        probe.Node.Position = fitted;
        return InBuildArea() && !Overlaps(body!, centre + offset, radius) && !(alsoClearOf.Exists() && OverlapsPart(alsoClearOf!));
    }

    private bool FindPair(Node body, Vector3 centre, float reach, float tolerance, out Vector3 offset)
    {
        offset = Vector3.Zero;
        float best = tolerance * tolerance;
        bool found = false;
        for (int i = 0; i < body.ChildCount; i++)
        {
            var part = body.GetChild(i).Owner;
            if (part.IsDestroyPending || !PartExtent.Near(part, centre, reach)) continue;
            carPoints.Clear();
            part.GetComponentsInChildren(carPoints);
            foreach (var target in carPoints)
            {
                if (!target.IsFree) continue;
                var targetPosition = target.Node.Position;
                var facing = target.FacingDirection;
                foreach (var own in probePoints)
                {
                    if (!((own.FacingDirection + facing).Length() < builder.TOLERANCE) || !builder.CanSnapPointsConnect(target, own)) continue;
                    var gap = targetPosition - own.Node.Position;
                    float squared = gap.LengthSquared();
                    if (squared >= best) continue;
                    best = squared;
                    offset = gap;
                    found = true;
                }
            }
        }
        return found;
    }

    private bool InBuildArea()
    {
        var area = builder.BuildArea;
        if (probeRenderers.Count == 0 || area == null) return false;
        // As build mode tests the part in hand: the box around all its shown pieces.
        var box = probeRenderers[0].Bounds;
        for (int i = 1; i < probeRenderers.Count; i++)
            if (probeRenderers[i].Enabled) box.Encapsulate(probeRenderers[i].Bounds);
        var a = area.Value;
        return box.Max.X <= a.Max.X && box.Min.X >= a.Min.X && box.Max.Z <= a.Max.Z && box.Min.Z >= a.Min.Z;
    }

    private bool Overlaps(Node body, Vector3 centre, float radius)
    {
        for (int i = 0; i < body.ChildCount; i++)
        {
            var part = body.GetChild(i).Owner;
            if (!part.IsDestroyPending && PartExtent.Near(part, centre, radius) && OverlapsPart(part)) return true;
        }
        return false;
    }

    /// <summary>The probe's shapes go deeper into one of the part's than the overlap threshold.</summary>
    private bool OverlapsPart(SceneObject part)
    {
        carColliders.Clear();
        part.GetComponentsInChildren(carColliders);
        foreach (var own in probeColliders)
        {
            var ownBox = Physics.ShapeBounds(own, own.Node.Position, own.Node.Rotation);
            foreach (var other in carColliders)
            {
                if (!other.IsActiveAndEnabled) continue;
                var box = Physics.ShapeBounds(other, other.Node.Position, other.Node.Rotation);
                if (!Meet(ownBox, box)) continue;
                if (Physics.ComputePenetration(own, own.Node.Position, own.Node.Rotation, other, other.Node.Position, other.Node.Rotation, out _, out float depth)
                    && (double)depth > DraggableCollisionChecker.PenetrationThreshold)
                    return true;
            }
        }
        return false;
    }

    private static bool Meet(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private (Vector3 Centre, float Radius) ProbeSphere()
    {
        var (centre, radius) = PartExtent.Enclose(probeColliders, probePoints);
        return radius == 0f ? (probe.Node.Position, 0f) : (centre, radius);
    }

    /// <summary>The probe's components as the live part would have them: on objects active within the part.</summary>
    private void Gather<T>(List<T> results) where T : Component
    {
        results.Clear();
        var all = probe.GetComponentsInChildren<T>(includeInactive: true);
        foreach (var c in all)
            if (ActiveWithinProbe(c.Node) && (c is not Collider || c.Enabled)) results.Add(c);
    }

    private bool ActiveWithinProbe(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            if (!n.Owner.ActiveSelf) return false;
            if (ReferenceEquals(n, probe.Node)) return true;
        }
        return false;
    }

    public void Dispose() => holder.DestroyNow();
}
