using System.Numerics;

namespace Boltwork.Platform;

/// <summary>A spring: stiffness, damper and the target position it pulls towards (0 to 1 of its travel).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}

/// <summary>A motor of a hinge: target speed in degrees per second and the largest force it may use.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    public bool FreeSpin;
}

/// <summary>A joint between the body of its object and a connected body (none: the world).</summary>
public abstract class Joint : Component
{
    public RigidBody? ConnectedBody;

    /// <summary>Anchor point in the object's own space.</summary>
    public Vector3 Anchor;
}

/// <summary>A hinge about <see cref="Axis"/> (in the object's own space), optionally driven by a motor.</summary>
public class HingeJoint : Joint
{
    public Vector3 Axis = Vector3.UnitX;
    public bool UseMotor;
    public JointMotor Motor;
}
