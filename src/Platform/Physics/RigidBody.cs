using System.Numerics;

namespace Boltwork.Platform;

public enum CollisionDetectionMode { Discrete, ContinuousDynamic, ContinuousSpeculative }

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>A body that moves by physics; colliders at or below its object belong to it.</summary>
public class RigidBody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public CollisionDetectionMode CollisionDetection = CollisionDetectionMode.Discrete;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public float MaxAngularVelocity = 7f;

    /// <summary>Centre of mass relative to the body's node.</summary>
    public Vector3 CenterOfMass;

    public Vector3 WorldCenterOfMass => Node.TransformPoint(CenterOfMass);

    /// <summary>A continuous force at the centre of mass (scaled by the step), or an impulse.</summary>
    public virtual void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }

    /// <summary>A torque in the body's own frame.</summary>
    public virtual void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
}
