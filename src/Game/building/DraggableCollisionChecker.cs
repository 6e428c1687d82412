namespace Boltwork.Game.Building;

/// <summary>
/// Tells build mode whether the dragged copy overlaps anything. Trigger notifications only keep the
/// list of candidates (one entry per enter, so a collider entering through two triggers is listed
/// twice); every frame an exact penetration test decides, because a part snapped flush against the
/// car touches it without intersecting. Only a depth beyond <see cref="PenetrationThreshold"/> counts.
/// The build platform never counts: after every change the car settles so that its lowest point
/// rests on the platform, so a part that reaches below the car (a large wheel beside a block) only
/// lifts the car.
/// </summary>
public sealed class DraggableCollisionChecker : Component, ITriggerListener
{
    public const double PenetrationThreshold = 0.01;

    public delegate void IntersectStateChanged(bool intersects);

    /// <summary>Colliders inside the copy's trigger volume, one entry per enter notification.</summary>
    public List<Collider> collidesWith = new();

    public bool intersectsWithAny;

    /// <summary>The ground the car settles on (the build platform); its colliders never block. Set by build mode.</summary>
    public Node? ground;

    public event IntersectStateChanged? OnIntersectStateChanged;

    private readonly List<Collider> own = new();

    public void OnTriggerEnter(Collider other) => collidesWith.Add(other);

    public void OnTriggerExit(Collider other) => collidesWith.Remove(other);

    public bool checkIntersectsWithAny()
    {
        own.Clear();
        Owner.GetComponentsInChildren(own);
        foreach (var a in own)
        {
            foreach (var b in collidesWith)
            {
                // A collider destroyed or switched off while listed sends no exit; it no longer takes up room.
                if (!b.Exists() || !b.IsActiveAndEnabled || IsGround(b.Node)) continue;
                if (Physics.ComputePenetration(a, a.Node.Position, a.Node.Rotation, b, b.Node.Position, b.Node.Rotation, out _, out float distance)
                    && (double)distance > PenetrationThreshold)
                    return true;
            }
        }
        return false;
    }

    private bool IsGround(Node node)
    {
        if (!ground.Exists()) return false;
        for (Node? n = node; n != null; n = n.Parent)
            if (ReferenceEquals(n, ground)) return true;
        return false;
    }

    protected override void OnFrame()
    {
        bool now = checkIntersectsWithAny();
        if (now == intersectsWithAny) return;
        intersectsWithAny = now;
        OnIntersectStateChanged?.Invoke(now);
    }
}
