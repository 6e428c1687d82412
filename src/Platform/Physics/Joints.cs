using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Boltwork.Platform;

/// <summary>A spring: stiffness, damper and the target position it pulls towards (0 to 1 of its travel).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}

/// <summary>A motor of a hinge: target speed in degrees per second and the largest torque (N·m) it may use.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    public bool FreeSpin;
}

/// <summary>
/// A joint between the rigid body of its object (the nearest at or above it) and a connected body
/// (none: the world). Destroying or disabling the joint removes it; the two bodies do not collide
/// with each other while it holds.
/// </summary>
public abstract class Joint : Component
{
    public RigidBody? ConnectedBody;

    /// <summary>Anchor point in the object's own space.</summary>
    public Vector3 Anchor;
}

/// <summary>
/// A hinge about <see cref="Axis"/> (in the object's own space) through <see cref="Anchor"/>,
/// optionally driven by a motor that turns the object's body about the axis, relative to the
/// connected body, at <see cref="JointMotor.TargetVelocity"/> with at most <see cref="JointMotor.Force"/>.
/// A positive speed about +x turns +y towards +z: a wheel whose axle is its x axis rolls forward.
/// </summary>
public class HingeJoint : Joint
{
    public Vector3 Axis = new(1, 0, 0);
    public bool UseMotor;
    public JointMotor Motor;

    [NotCopied] private JHinge? library;
    [NotCopied] private PhysicsBody? own;
    [NotCopied] private PhysicsBody? connected;
    [NotCopied] private PhysicsWorld? world;

    /// <summary>Angular speed of the hinge, degrees per second (own body relative to the connected one, about the axis).</summary>
    public float Velocity
    {
        get
        {
            var body = GetComponentInParent<RigidBody>();
            if (body == null) return 0f;
            var axis = Vector3.Normalize(Node.TransformDirection(Axis));
            var w = body.AngularVelocity - (ConnectedBody.Exists() ? ConnectedBody!.AngularVelocity : Vector3.Zero);
            return Vector3.Dot(w, axis) * Euler.Rad2Deg;
        }
    }

    protected internal override void OnEnable() => (world = PhysicsWorld.Install(Engine)).Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    internal void DropLibraryJoint(PhysicsWorld w)
    {
        if (library != null && own != null && !own.Removed && (connected == null || !connected.Removed))
            library.Remove();
        if (own != null && connected != null) w.Unjoin(own, connected);
        library = null;
        own = connected = null;
    }

    internal void BodyRemoved(PhysicsBody b)
    {
        if (b != own && b != connected) return;
        // The library removes a body's joints with it.
        if (own != null && connected != null) b.World.Unjoin(own, connected);
        library = null;
        own = connected = null;
    }

    /// <summary>Builds the library's joint when the bodies are known or changed, and passes the motor on.</summary>
    internal void Synchronise(PhysicsWorld w)
    {
        var ownComponent = Owner.GetComponentInParent<RigidBody>();
        var ownBody = ownComponent?.body;
        var otherBody = ConnectedBody.Exists() ? ConnectedBody!.body : null;
        if (ownBody == null || (ConnectedBody.Exists() && otherBody == null) || ownBody == otherBody)
        {
            if (library != null) DropLibraryJoint(w);
            return;
        }
        if (library == null || ownBody != own || otherBody != connected)
        {
            DropLibraryJoint(w);
            var anchor = Node.TransformPoint(Anchor);
            var axis = Vector3.Normalize(Node.TransformDirection(Axis));
            var other = otherBody?.J ?? w.J.NullBody;
            library = new JHinge(w.J, other, ownBody.J, anchor.ToJ(), axis.ToJ(), JointDrive.Motor);
            own = ownBody;
            connected = otherBody;
            if (otherBody != null) w.Join(ownBody, otherBody);
        }
        var motor = library.Motor!;
        motor.TargetVelocity = UseMotor ? Motor.TargetVelocity * Euler.Deg2Rad : 0f;
        motor.MaximumTorque = UseMotor && !Motor.FreeSpin ? MathF.Max(Motor.Force, 0f) : 0f;
        if (UseMotor && Motor.Force > 0 && !ownBody.J.IsActive && ownBody.IsDynamic) ownBody.J.SetActivationState(true);
    }
}
