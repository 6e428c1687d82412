using System.Numerics;

namespace Boltwork.Platform;

/// <summary>How a tyre grips along one direction: the slip at which grip peaks and the grip there.</summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve Default => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
}

/// <summary>
/// A wheel with a ray-cast suspension. It belongs to the rigid body above it and pushes that body
/// at the contact point; the wheel looks down its node's -y axis and rolls about its node's x axis.
/// </summary>
public class WheelCollider : Component
{
    public float Radius = 0.5f;
    public float SuspensionDistance = 0.3f;
    public JointSpring SuspensionSpring = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    public float Mass = 20f;

    /// <summary>Torque on the wheel's axle (newton metres, positive drives forward).</summary>
    public float MotorTorque;
    public float BrakeTorque;

    /// <summary>Degrees about the node's up axis, positive to the right.</summary>
    public float SteerAngle;

    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.Default;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.Default;

    public virtual bool IsGrounded => false;

    /// <summary>Turning speed of the wheel in revolutions per minute.</summary>
    public virtual float Rpm => 0f;

    /// <summary>Where the wheel's centre is and how it is turned (steer and spin), for its visible node.</summary>
    public virtual void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Node.Position;
        rotation = Node.Rotation;
    }
}
