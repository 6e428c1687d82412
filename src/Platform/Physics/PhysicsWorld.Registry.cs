using System.Numerics;

namespace Boltwork.Platform;

/// <summary>Which collider belongs to which body, and keeping bodies where their nodes are.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> colliders = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> dynamicBodies = new();
    /// <summary>
    /// Colliders waiting for an owner. When topologyDirty is set this list is dropped, because all
    /// colliders are resolved then.
    /// </summary>
    private readonly List<Collider> pendingColliders = new();
    private readonly List<HingeJoint> joints = new();
    private readonly List<WheelCollider> wheels = new();
    /// <summary>
    /// Set when a change may alter the owner of colliders already placed, such as a rigid body
    /// coming or going.
    /// </summary>
    private bool topologyDirty;
    private bool dynamicListDirty;
    private int nextColliderId = 1;
    private int nextBodyId = 1;

    /// <summary>Live colliders, in the order they were enabled.</summary>
    internal IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>
    /// Takes in components already enabled. Register ignores repeats, so one that is already known
    /// does no harm.
    /// </summary>
    private void AdoptLiveComponents()
    {
        foreach (var rb in SceneQuery.All<RigidBody>()) if (rb.IsActiveAndEnabled) Register(rb);
        foreach (var c in SceneQuery.All<Collider>()) if (c.IsActiveAndEnabled) Register(c);
        foreach (var h in SceneQuery.All<HingeJoint>()) if (h.IsActiveAndEnabled) Register(h);
        foreach (var w in SceneQuery.All<WheelCollider>()) if (w.IsActiveAndEnabled) Register(w);
    }

    internal void Register(Collider c)
    {
        if (disposed || (c.world == this && c.shape != null)) return;
        c.world = this;
        c.id = nextColliderId++;
        // The shape exists from here on but has no body until Synchronise resolves the collider.
        c.shape = new ColliderShape(c, c.CreateShape(c.Node.LossyScale), c.Node.LossyScale);
        c.geometryDirty = false;
        colliders.Add(c);
        pendingColliders.Add(c);
        if (c.IsTrigger) triggers.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this || c.shape == null) return;
        // After disposal only the references are cleared; the library's objects are left alone.
        if (disposed) { c.shape = null; c.body = null; c.world = null; return; }
        // Must come before c.shape is cleared, since detaching needs the shape.
        DetachShape(c);
        colliders.Remove(c);
        pendingColliders.Remove(c);
        triggers.Remove(c);
        ForgetPairs(c);
        c.shape = null;
        c.world = null;
    }

    internal void Register(RigidBody rb)
    {
        if (disposed || rb.body != null) return;
        var b = new PhysicsBody(this, rb, rb.Node, nextBodyId++);
        rb.body = b;
        if (rb.IsKinematic) b.J.MotionType = Jitter2.Dynamics.MotionType.Kinematic;
        else
        {
            b.J.Velocity = rb.StoredVelocity.ToJ();
            b.J.AngularVelocity = rb.StoredAngularVelocity.ToJ();
            b.RenewShapes = true;
        }
        bodies.Add(b);
        dynamicListDirty = true;
        topologyDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        var b = rb.body;
        if (b == null) return;
        if (disposed) { rb.body = null; return; }
        // The velocity has to be read while the library's body still exists.
        if (b.IsDynamic) rb.KeepVelocity(b.J.Velocity.ToV(), b.J.AngularVelocity.ToV());
        // Cleared before the colliders are resolved again, so FindOwnerBody passes over this
        // component and looks further up.
        rb.body = null;
        // Iterates over a copy because RemoveShape changes the list.
        foreach (var s in b.Shapes.ToArray())
        {
            b.RemoveShape(s);
            s.Collider.body = null;
            pendingColliders.Add(s.Collider);
        }
        foreach (var w in b.Wheels) w.body = null;
        b.Wheels.Clear();
        RemoveBody(b);
        dynamicListDirty = true;
        topologyDirty = true;
    }

    internal void Register(HingeJoint h)
    {
        if (!joints.Contains(h)) joints.Add(h);
    }

    internal void Unregister(HingeJoint h)
    {
        joints.Remove(h);
        if (disposed) return;
        h.DropLibraryJoint(this);
    }

    internal void Register(WheelCollider w)
    {
        if (!wheels.Contains(w)) wheels.Add(w);
        w.world = this;
        topologyDirty = true;
    }

    internal void Unregister(WheelCollider w)
    {
        wheels.Remove(w);
        w.body?.Wheels.Remove(w);
        if (w.body != null) UpdateKeepAwake(w.body);
        w.body = null;
        w.world = null;
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.shape == null) return;
        if (c.IsTrigger) { if (!triggers.Contains(c)) triggers.Add(c); }
        else triggers.Remove(c);
        // Contacts made under the old flag must not linger.
        c.body?.J.ClearContactCache();
    }

    internal void BodyMotionChanged(PhysicsBody b) => dynamicListDirty = true;

    private void RemoveBody(PhysicsBody b)
    {
        if (b.Removed) return;
        // Set before the rest, so later calls to RemoveShape or DropLibraryJoint no longer touch
        // the library's body. Joints let go of the body before the library removes it.
        b.Removed = true;
        bodies.Remove(b);
        foreach (var h in joints) h.BodyRemoved(b);
        J.Remove(b.J);
    }

    private void DetachShape(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        b.RemoveShape(c.shape!);
        c.body = null;
        // A static holder exists only for its collider, so it goes with its last shape.
        if (b.IsStatic && b.Shapes.Count == 0)
        {
            RemoveBody(b);
            if (c.staticBody == b) c.staticBody = null;
        }
    }

    /// <summary>The body a collider belongs to now: the nearest live rigid body at or above it.</summary>
    private static PhysicsBody? FindOwnerBody(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Owner.Components;
            // Matches only rigid bodies that have a PhysicsBody; an unregistered one does not stop
            // the climb.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { body: { } b } rb && !rb.IsDestroyed) return b;
        }
        return null;
    }

    private void Resolve(Collider c)
    {
        if (c.shape == null) return;
        var target = FindOwnerBody(c.Node);
        if (target == null)
        {
            // An existing holder is reused, so resolving an unchanged static collider ends at the
            // comparison below.
            if (c.staticBody == null || c.staticBody.Removed)
            {
                c.staticBody = new PhysicsBody(this, null, c.Node, nextBodyId++);
                bodies.Add(c.staticBody);
            }
            target = c.staticBody;
        }
        if (c.body == target) return;
        DetachShape(c);
        c.body = target;
        // Placed before it is added, so the shape joins the body with its offset already set.
        PlaceShape(target, c.shape);
        target.AddShape(c.shape);
        c.shape.SeenVersion = c.Node.Version;
    }

    /// <summary>Puts the shape where its collider is, relative to the body's node. True when it moved.</summary>
    private static bool PlaceShape(PhysicsBody b, ColliderShape shape)
    {
        PoseInBody(b.Node, shape.Collider, out var t, out var r);
        if (t == shape.NodeTranslation && r == shape.NodeRotation) return false;
        shape.NodeTranslation = t;
        shape.NodeRotation = r;
        shape.Translation = (t - b.Com).ToJ();
        shape.Transformation = r.ToMatrix();
        return true;
    }

    /// <summary>
    /// The collider's centre and turn in its body's frame (turned as the body's node, in world units),
    /// worked out from the local poses between the collider and the body. Through world poses, the
    /// same part would sit in its body a rounding apart depending on where the body stood when the
    /// shape was placed (one step earlier or later, in the run or its replay), and the rigid body's
    /// inertia and every contact after it would differ in the last bits.
    /// </summary>
    private static void PoseInBody(Node body, Collider c, out Vector3 centre, out Quaternion turn)
    {
        var point = c.Center;
        var rotation = Quaternion.Identity;
        var n = c.Node;
        for (; n != body && n != null; n = n.Parent)
        {
            point = n.LocalPosition + Vector3.Transform(point * n.LocalScale, n.LocalRotation);
            rotation = n.LocalRotation * rotation;
        }
        if (n == null)
        {
            // Not under its body (never, for the bodies the registry gives a collider): by world poses.
            var inverse = Quaternion.Conjugate(body.Rotation);
            centre = Vector3.Transform(c.Node.TransformPoint(c.Center) - body.Position, inverse);
            turn = Quaternion.Normalize(inverse * c.Node.Rotation);
            return;
        }
        centre = point * body.LossyScale;
        turn = Quaternion.Normalize(rotation);
    }

    /// <summary>
    /// Brings the library up to date with the scene: colliders find their bodies, shapes follow
    /// moved or re-parented nodes, bodies follow their nodes, centres of mass are recomputed where
    /// shapes changed. Between steps (queries) the world boxes are refreshed too.
    /// </summary>
    internal void Synchronise(bool forStep)
    {
        if (topologyDirty)
        {
            topologyDirty = false;
            pendingColliders.Clear();
            for (int i = 0; i < colliders.Count; i++) Resolve(colliders[i]);
            ResolveWheels();
        }
        else if (pendingColliders.Count > 0)
        {
            for (int i = 0; i < pendingColliders.Count; i++) Resolve(pendingColliders[i]);
            pendingColliders.Clear();
        }
        if (dynamicListDirty) RebuildDynamicList();
        RenewShapesOfBodiesSetMoving();

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            bool moved = b.Node.Version != b.SeenVersion;
            // A static holder carries one collider on its own node: unmoved and unchanged, nothing to do.
            if (!moved && b.IsStatic && !b.MassDirty) continue;
            bool shapesMoved = false;
            var shapes = b.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var s = shapes[k];
                var version = s.Node.Version;
                var c = s.Collider;
                if (version == s.SeenVersion && !c.geometryDirty) continue;
                if (c.geometryDirty || s.Node.LossyScale != s.BuiltScale)
                {
                    Rebuild(b, c);
                    shapesMoved = true;
                    continue;
                }
                s.SeenVersion = version;
                if (PlaceShape(b, s)) shapesMoved = true;
            }
            if (shapesMoved) b.MassDirty = true;
            if (b.MassDirty) b.UpdateMass();
            else if (moved) b.MoveToNode();
            b.SeenVersion = b.Node.Version;
            // The library refreshes the boxes of awake bodies when it steps; queries between steps, and
            // sleeping or static bodies, need them now.
            if ((moved || shapesMoved) && (!forStep || !b.J.IsActive || b.IsStatic)) b.RefreshBounds();
        }
        for (int i = 0; i < joints.Count; i++) joints[i].Synchronise(this);
    }

    private readonly List<PhysicsBody> renewScratch = new();
    private readonly List<Collider> renewColliders = new();

    /// <summary>
    /// Makes the shapes of every body set moving since the last look again, body by body in the
    /// order of the scene and each body's in the order of its hierarchy. The library solves touching
    /// shapes in the order they were made and sums a body's inertia in the order its shapes were
    /// added: a car built part by part (a part taken off and put back comes last) and the same car
    /// made in one go (as a replay makes it) would otherwise part in the last bits from the first
    /// contact on.
    /// </summary>
    private void RenewShapesOfBodiesSetMoving()
    {
        renewScratch.Clear();
        foreach (var b in dynamicBodies)
            if (b.RenewShapes) renewScratch.Add(b);
        if (renewScratch.Count == 0) return;
        if (renewScratch.Count > 1) renewScratch.Sort(static (a, c) =>
        {
            int order = SceneOrder.Compare(a.Node, c.Node);
            return order != 0 ? order : a.Id.CompareTo(c.Id);
        });
        foreach (var b in renewScratch) RenewShapesOf(b);
        renewScratch.Clear();
    }

    private void RenewShapesOf(PhysicsBody b)
    {
        b.RenewShapes = false;
        if (b.Shapes.Count == 0) return;
        renewColliders.Clear();
        CollectOwnColliders(b, b.Node, renewColliders);
        // Anything the walk did not reach keeps its place after the rest (none, for the bodies the registry builds).
        if (renewColliders.Count != b.Shapes.Count)
            foreach (var s in b.Shapes)
                if (!renewColliders.Contains(s.Collider)) renewColliders.Add(s.Collider);
        foreach (var s in b.Shapes.ToArray()) b.RemoveShape(s);
        foreach (var c in renewColliders)
        {
            var old = c.shape!;
            var fresh = new ColliderShape(c, old.OriginalShape, old.BuiltScale)
            {
                NodeTranslation = old.NodeTranslation,
                NodeRotation = old.NodeRotation,
                SeenVersion = old.SeenVersion,
                Translation = old.Translation,
                Transformation = old.Transformation,
            };
            c.shape = fresh;
            b.AddShape(fresh);
        }
        renewColliders.Clear();
    }

    private static void CollectOwnColliders(PhysicsBody b, Node node, List<Collider> into)
    {
        var comps = node.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { shape: not null } c && c.body == b) into.Add(c);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectOwnColliders(b, children[i], into);
    }

    /// <summary>Swaps a collider's shape for one of its new size.</summary>
    private void Rebuild(PhysicsBody b, Collider c)
    {
        var scale = c.Node.LossyScale;
        c.geometryDirty = false;
        var old = c.shape!;
        var fresh = new ColliderShape(c, c.CreateShape(scale), scale);
        b.RemoveShape(old);
        c.shape = fresh;
        PlaceShape(b, fresh);
        // PlaceShape returns early when the pose matches what the fresh shape already holds, so
        // the translation is set here regardless.
        fresh.Translation = (fresh.NodeTranslation - b.Com).ToJ();
        b.AddShape(fresh);
        if (c.IsTrigger) { triggers.Remove(c); triggers.Add(c); }
        fresh.SeenVersion = c.Node.Version;
    }

    private void RebuildDynamicList()
    {
        dynamicListDirty = false;
        dynamicBodies.Clear();
        foreach (var b in bodies)
        {
            if (!b.IsDynamic) continue;
            int depth = 0;
            // Counts all ancestor nodes, not just those with bodies.
            for (var n = b.Node.Parent; n != null; n = n.Parent) depth++;
            b.Depth = depth;
            dynamicBodies.Add(b);
        }
        // Parents are written before their children after a step.
        dynamicBodies.Sort((a, c) => a.Depth != c.Depth ? a.Depth.CompareTo(c.Depth) : a.Id.CompareTo(c.Id));
    }
}
