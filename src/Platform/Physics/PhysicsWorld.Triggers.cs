using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

/// <summary>Receives trigger notifications of the colliders of its object, or of its rigid body's colliders.</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>
/// Trigger overlaps, found after every step by our own search (the library does not pair bodies
/// that are all kinematic, static or asleep): each trigger's world box is looked up in the tree and
/// the candidates are tested exactly (touching within <see cref="TouchMargin"/> counts). A pair is two colliders; a collider overlapping two triggers
/// makes two pairs. Pairs whose collider was disabled or destroyed vanish without an exit.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> triggers = new();
    private List<TriggerPair> pairs = new();
    private List<TriggerPair> previousPairs = new();
    private readonly HashSet<long> pairKeys = new();
    private HashSet<long> previousKeys = new();
    private HashSet<long> currentKeys = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Component> listenerScratch = new();

    /// <summary>Shapes this close count as touching a trigger: faces laid flush against each other are in contact.</summary>
    internal const float TouchMargin = 1e-3f;

    private readonly record struct TriggerPair(long Key, Collider A, Collider B);

    private static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private void UpdateTriggers()
    {
        (previousPairs, pairs) = (pairs, previousPairs);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        pairs.Clear();
        currentKeys.Clear();

        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var ts = t.shape;
            if (ts == null || t.body == null) continue;
            candidates.Clear();
            var box = ts.WorldBoundingBox;
            J.DynamicTree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape os || os == ts) continue;
                var o = os.Collider;
                var ob = o.body;
                if (ob == null || ob == t.body) continue;
                if (ob.IsStatic && t.body.IsStatic) continue;
                if (layers.Ignores(t.Layer, o.Layer)) continue;
                var key = PairKey(t, o);
                if (currentKeys.Contains(key)) continue;
                if (!ShapesOverlap(ts, os)) continue;
                currentKeys.Add(key);
                pairs.Add(t.id < o.id ? new TriggerPair(key, t, o) : new TriggerPair(key, o, t));
            }
        }

        // Handlers may disable colliders: walk by index and test every pair before each notification.
        for (int i = 0; i < previousPairs.Count; i++)
        {
            var p = previousPairs[i];
            if (currentKeys.Contains(p.Key)) continue;
            if (!Alive(p)) continue;
            Notify(p.A, p.B, enter: false);
            if (Alive(p)) Notify(p.B, p.A, enter: false);
        }
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (previousKeys.Contains(p.Key)) continue;
            if (!Alive(p)) continue;
            Notify(p.A, p.B, enter: true);
            if (Alive(p)) Notify(p.B, p.A, enter: true);
        }
    }

    /// <summary>Both colliders still registered as they were when the pair was found (a re-enabled one has a new id).</summary>
    private static bool Alive(in TriggerPair p) => p.A.IsLive && p.B.IsLive && PairKey(p.A, p.B) == p.Key;

    private static bool ShapesOverlap(ColliderShape a, ColliderShape b)
    {
        var ja = a.RigidBody!;
        var jb = b.RigidBody!;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        if (!NarrowPhase.Collision(a, b, oa, ob, pa, pb, out JVector _, out JVector _, out JVector _, out float depth)) return false;
        return depth > -TouchMargin;
    }

    /// <summary>Tells the listeners on the collider's object, and on its body's object if that is another one.</summary>
    private void Notify(Collider self, Collider other, bool enter)
    {
        CollectListeners(self.Owner);
        var bodyOwner = self.body?.Component?.Owner;
        if (bodyOwner != null && bodyOwner != self.Owner) CollectListeners(bodyOwner);
        foreach (var c in listenerScratch)
        {
            if (!c.IsActiveAndEnabled) continue;
            var l = (ITriggerListener)c;
            if (enter) ComponentLife.Guard(c, _ => l.OnTriggerEnter(other));
            else ComponentLife.Guard(c, _ => l.OnTriggerExit(other));
        }
        listenerScratch.Clear();
    }

    private void CollectListeners(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITriggerListener) listenerScratch.Add(comps[i]);
    }

    /// <summary>A collider that goes away takes its pairs with it, so no exit is ever sent for them.</summary>
    private void ForgetPairs(Collider c)
    {
        // The pair entries stay (lists may be walked right now) but never match a live pair again.
        for (int i = 0; i < pairs.Count; i++)
            if (pairs[i].A == c || pairs[i].B == c) currentKeys.Remove(pairs[i].Key);
    }
}
