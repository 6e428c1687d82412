using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Boltwork.Platform;

/// <summary>
/// One body of the library: either a <see cref="RigidBody"/> component's, or the static holder of a
/// collider that has no rigid body above it. The library's body origin is the centre of mass; the
/// node's origin is <see cref="Com"/> away from it.
/// </summary>
internal sealed class PhysicsBody
{
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(3650);
    private static readonly TimeSpan DefaultSleep = TimeSpan.FromSeconds(1);

    public PhysicsBody(PhysicsWorld world, RigidBody? component, Node node, int id)
    {
        World = world;
        Component = component;
        Node = node;
        Id = id;
        J = world.J.CreateRigidBody();
        J.Tag = this;
        J.Damping = (0.0001f, 0.0005f);
        if (component == null) J.MotionType = MotionType.Static;
        else
        {
            J.AffectedByGravity = component.UseGravity;
            J.EnableCcd = component.CollisionDetection != CollisionDetectionMode.Discrete;
        }
    }

    public PhysicsWorld World { get; }
    public RigidBody? Component { get; }
    public Node Node { get; }
    public int Id { get; }
    public JBody J { get; }
    public readonly List<ColliderShape> Shapes = new();
    public readonly List<WheelCollider> Wheels = new();

    // The library's pose before and after the last step, and that step's number: drawing goes between them.
    public Jitter2.LinearMath.JVector StepFromPosition, StepToPosition;
    public JQuaternion StepFromOrientation, StepToOrientation;
    public long StepNumber = -1;

    public Vector3 Com;
    public int SeenVersion = -1;
    public bool MassDirty = true;

    /// <summary>The body has been set moving: its shapes are to be made again in the order of its hierarchy.</summary>
    public bool RenewShapes;
    public bool Removed;
    public int Depth;

    public bool IsStatic => Component == null;
    public bool IsDynamic => Component != null && !Component.IsKinematic;

    public void ApplyMotionType()
    {
        if (Component == null) return;
        if (Component.IsKinematic)
        {
            J.MotionType = MotionType.Kinematic;
            J.Velocity = JVector.Zero;
            J.AngularVelocity = JVector.Zero;
        }
        else
        {
            J.MotionType = MotionType.Dynamic;
            J.Velocity = Component.StoredVelocity.ToJ();
            J.AngularVelocity = Component.StoredAngularVelocity.ToJ();
            MassDirty = true;
            RenewShapes = true;
            J.SetActivationState(true);
        }
        World.BodyMotionChanged(this);
    }

    /// <summary>Game forces keep the body awake.</summary>
    public void ForcesAdded()
    {
        if (IsDynamic && !J.IsActive) J.SetActivationState(true);
    }

    public void KeepAwake(bool always) => J.DeactivationTime = always ? NeverSleep : DefaultSleep;

    /// <summary>Puts the library's body where the node is.</summary>
    public void MoveToNode()
    {
        var rotation = Node.Rotation;
        J.Position = (Node.Position + Vector3.Transform(Com, rotation)).ToJ();
        J.Orientation = rotation.ToJ();
        if (IsDynamic) J.SetActivationState(true);
    }

    /// <summary>Writes the body's pose back to its node.</summary>
    public void MoveNodeToBody()
    {
        var rotation = J.Orientation.ToQ();
        Node.SetPositionAndRotation(J.Position.ToV() - Vector3.Transform(Com, rotation), rotation);
    }

    /// <summary>The centre of mass (automatic or set), shape placement around it, mass and inertia.</summary>
    public void UpdateMass()
    {
        MassDirty = false;
        Vector3 com = Vector3.Zero;
        if (Component != null)
        {
            if (Component.HasExplicitCenterOfMass) com = Component.ExplicitCenterOfMass;
            else com = ShapesCentre();
        }
        Com = com;
        foreach (var s in Shapes)
        {
            s.Translation = (s.NodeTranslation - com).ToJ();
        }
        MoveToNode();
        if (Component == null) return;
        var mass = Component.SimulatedMass;
        try { J.SetMassInertia(mass); }
        catch (Exception) { J.SetMassInertia(JSymmetricMatrix.Identity * mass, mass); }
    }

    private Vector3 ShapesCentre()
    {
        float total = 0;
        Vector3 sum = Vector3.Zero;
        foreach (var s in Shapes)
        {
            s.OriginalShape.CalculateMassInertia(out _, out var c, out var m);
            if (!(m > 0) || float.IsInfinity(m)) continue;
            var centre = s.NodeTranslation + Vector3.Transform(c.ToV(), s.NodeRotation);
            sum += centre * m;
            total += m;
        }
        return total > 0 ? sum / total : Vector3.Zero;
    }

    /// <summary>Brings the shapes' world boxes up to date for queries between steps.</summary>
    public void RefreshBounds()
    {
        foreach (var s in Shapes)
        {
            s.UpdateWorldBoundingBox(0f);
            World.J.DynamicTree.Update(s);
        }
    }

    public void AddShape(ColliderShape shape)
    {
        Shapes.Add(shape);
        J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        MassDirty = true;
    }

    public void RemoveShape(ColliderShape shape)
    {
        Shapes.Remove(shape);
        if (!Removed) J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        MassDirty = true;
    }
}
