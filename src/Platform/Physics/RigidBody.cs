using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Boltwork.Platform;

public enum CollisionDetectionMode { Discrete, ContinuousDynamic, ContinuousSpeculative }

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>
/// A body that moves by physics; colliders at or below its object belong to it (up to the next body
/// below). A dynamic body moves its node after every physics step; a kinematic one follows its node;
/// setting the node's pose moves the body. Forces added with <see cref="ForceMode.Force"/> or
/// <see cref="ForceMode.Acceleration"/> act over the next physics step only, so code that pushes
/// adds them every step; the body does not fall asleep while they act.
/// </summary>
public class RigidBody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private CollisionDetectionMode collisionDetection = CollisionDetectionMode.Discrete;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 centerOfMass;
    private bool centerOfMassSet;

    [NotCopied] internal PhysicsBody? body;
    // Game forces gathered between steps, world space, about the centre of mass.
    [NotCopied] internal Vector3 pendingForce;
    [NotCopied] internal Vector3 pendingTorque;

    /// <summary>Kilograms. Zero or less reads back as set and simulates as a tiny mass.</summary>
    public float Mass
    {
        get => mass;
        set { mass = value; if (body != null) body.MassDirty = true; }
    }

    /// <summary>A kinematic body is moved only by its node and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            if (!value && body != null) { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
            isKinematic = value;
            body?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.J.AffectedByGravity = value; }
    }

    /// <summary>Both continuous modes switch on the library's sweep test against tunnelling.</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set { collisionDetection = value; if (body != null) body.J.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>World velocity of the centre of mass, units per second.</summary>
    public Vector3 Velocity
    {
        get => body != null && IsDynamic ? body.J.Velocity.ToV() : velocity;
        set
        {
            velocity = value;
            if (body != null && IsDynamic) { body.J.Velocity = value.ToJ(); body.J.SetActivationState(true); }
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null && IsDynamic ? body.J.AngularVelocity.ToV() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null && IsDynamic) { body.J.AngularVelocity = value.ToJ(); body.J.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second; faster spins are cut back after each step.</summary>
    public float MaxAngularVelocity = 7f;

    /// <summary>
    /// Centre of mass relative to the body's node (node space, without its scale). Until it is set,
    /// it is the volume-weighted centre of the body's shapes.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (centerOfMassSet || body == null) return centerOfMass;
            if (body.MassDirty) body.World.Synchronise(forStep: false);
            return body.Com;
        }
        set
        {
            centerOfMass = value;
            centerOfMassSet = true;
            if (body != null) body.MassDirty = true;
        }
    }

    /// <summary>Goes back to the centre of the shapes.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        if (body != null) body.MassDirty = true;
    }

    /// <summary>The library's body is going away: remember its motion for when it comes back.</summary>
    internal void KeepVelocity(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal float SimulatedMass => MathF.Max(mass, 1e-7f);

    internal bool HasExplicitCenterOfMass => centerOfMassSet;
    internal Vector3 ExplicitCenterOfMass => centerOfMass;
    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    public Vector3 WorldCenterOfMass => Node.Position + Vector3.Transform(CenterOfMass, Node.Rotation);

    /// <summary>Moves under forces and gravity (registered, not kinematic).</summary>
    internal bool IsDynamic => !isKinematic;

    /// <summary>Not asleep.</summary>
    public bool IsAwake => body != null && body.J.IsActive;

    public void WakeUp() => body?.J.SetActivationState(true);

    /// <summary>A force at the centre of mass: continuous (scaled by the step) or at once.</summary>
    public virtual void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return; // a kinematic body is moved by its node only
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * SimulatedMass; break;
            case ForceMode.Impulse: ApplyImpulse(force, null); break;
            case ForceMode.VelocityChange: ApplyImpulse(force * SimulatedMass, null); break;
        }
        body?.ForcesAdded();
    }

    /// <summary>A torque in the body's own frame.</summary>
    public virtual void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Node.Rotation), mode);

    /// <summary>A torque in world space.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return; // a kinematic body is moved by its node only
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += WorldInertia(torque); break;
            case ForceMode.Impulse: ApplyAngularImpulse(torque); break;
            case ForceMode.VelocityChange: ApplyAngularImpulse(WorldInertia(torque)); break;
        }
        body?.ForcesAdded();
    }

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return; // a kinematic body is moved by its node only
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                pendingTorque += Vector3.Cross(position - WorldCenterOfMass, force);
                break;
            case ForceMode.Acceleration:
                AddForceAtPosition(force * SimulatedMass, position);
                return;
            case ForceMode.Impulse: ApplyImpulse(force, position); break;
            case ForceMode.VelocityChange: ApplyImpulse(force * SimulatedMass, position); break;
        }
        body?.ForcesAdded();
    }

    /// <summary>World velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private void ApplyImpulse(Vector3 impulse, Vector3? at)
    {
        if (body == null || !IsDynamic) return;
        var j = impulse.ToJ();
        if (at is { } p) { var jp = p.ToJ(); body.J.ApplyImpulse(j, jp); }
        else body.J.ApplyImpulse(j);
    }

    private void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        if (body == null || !IsDynamic) return;
        var j = body.J;
        var dw = JVector.Transform(angularImpulse.ToJ(), j.Data.InverseInertiaWorld);
        j.AngularVelocity += dw;
        j.SetActivationState(true);
    }

    /// <summary>Inertia times an angular acceleration, in world space.</summary>
    private Vector3 WorldInertia(Vector3 angular)
    {
        if (body == null) return angular * SimulatedMass;
        var inv = body.J.Data.InverseInertiaWorld;
        var ok = JSymmetricMatrix.Inverse(inv, out var inertia);
        if (!ok) return angular * SimulatedMass;
        return JVector.Transform(angular.ToJ(), inertia).ToV();
    }

    protected internal override void OnEnable() => PhysicsWorld.Install(Engine).Register(this);

    protected internal override void OnDisable() => body?.World.Unregister(this);
}
