using System.Numerics;

namespace Boltwork.Platform;

/// <summary>
/// How a tyre grips along one direction. The tyre holds up to <see cref="ExtremumValue"/> ×
/// <see cref="Stiffness"/> × load; when more is asked of it, it slides and gives only
/// <see cref="AsymptoteValue"/> × <see cref="Stiffness"/> × load. The slip values say where those
/// two regimes lie and are kept for the tyre effects' use.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve Default => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };

    internal readonly float PeakGrip => MathF.Max(ExtremumValue * Stiffness, 0f);
    internal readonly float SlideGrip => MathF.Max(MathF.Min(AsymptoteValue, ExtremumValue) * Stiffness, 0f);
}

/// <summary>Where a wheel touches the ground, and what it does there.</summary>
public struct WheelHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction along the ground (the steered wheel's forward).</summary>
    public Vector3 ForwardDir;
    /// <summary>Across the tyre, to the wheel's right.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Suspension force, newtons.</summary>
    public float Force;
    /// <summary>(wheel surface speed − ground speed) / max(|ground speed|, 1): positive while spinning, negative while locked.</summary>
    public float ForwardSlip;
    /// <summary>Sideways speed over max(|speed|, 1): how much the tyre slides across.</summary>
    public float SidewaysSlip;
}

/// <summary>
/// A wheel with a ray-cast suspension, pushing the rigid body above it (the nearest at or above its
/// object). The suspension hangs from the node's origin and looks down the node's −y axis; the
/// wheel rolls about the node's x axis and faces the node's +z, turned by <see cref="SteerAngle"/>.
/// <para>
/// Each physics step a ray of <see cref="SuspensionDistance"/> + <see cref="Radius"/> goes down from
/// the node. On a hit, the compression x (0 fully extended, <see cref="SuspensionDistance"/> fully
/// compressed) gives the suspension force k·(x − target·travel) + c·(rate of compression), never
/// pulling, along the node's up axis at the contact point. The tyre then pushes along the ground:
/// forward by <see cref="MotorTorque"/> / <see cref="Radius"/>, against rolling by up to
/// <see cref="BrakeTorque"/> / <see cref="Radius"/>, and sideways against sliding; together limited
/// by the friction curves × the suspension force. Forces are newtons, torques newton metres.
/// Side and drive forces act <see cref="ForceLift"/> of the way up from the contact towards the centre
/// of mass height, which keeps cars from rolling over in turns.
/// </para>
/// </summary>
public class WheelCollider : Component
{
    public float Radius = 0.5f;
    public float SuspensionDistance = 0.3f;
    /// <summary>Stiffness (N/m), damper (N·s/m) and where the spring rests as a share of the travel (0: fully extended).</summary>
    public JointSpring SuspensionSpring = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    /// <summary>Mass of the wheel, kilograms: sets how fast it spins up in the air.</summary>
    public float Mass = 20f;

    /// <summary>Torque on the wheel's axle (newton metres, positive drives forward).</summary>
    public float MotorTorque;
    /// <summary>Braking torque, newton metres (not negative).</summary>
    public float BrakeTorque;

    /// <summary>Degrees about the node's up axis, positive to the right.</summary>
    public float SteerAngle;

    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.Default;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.Default;

    /// <summary>0: side and drive forces act at the contact point; 1: at the height of the centre of mass.</summary>
    public float ForceLift = 0.6f;

    /// <summary>Layers the wheel stands on.</summary>
    public int GroundLayers = Physics.DefaultRaycastLayers;

    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal PhysicsBody? body;
    [NotCopied] internal WheelState state;

    public virtual bool IsGrounded => state.Grounded;

    /// <summary>Turning speed of the wheel in revolutions per minute.</summary>
    public virtual float Rpm => state.Spin * 60f / (2f * MathF.PI);

    /// <summary>Spin speed, radians per second (positive rolls forward).</summary>
    public float AngularSpeed => state.Spin;

    /// <summary>How far the suspension is compressed, 0 (fully extended) to <see cref="SuspensionDistance"/>.</summary>
    public float Compression => state.Compression;

    /// <summary>The contact of the last physics step; false in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = state.Hit;
        return state.Grounded && hit.Collider.Exists();
    }

    /// <summary>Where the wheel's centre is and how it is turned (steer and spin), for its visible node.</summary>
    public virtual void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var up = Node.Up;
        var travel = MathF.Max(SuspensionDistance, 0f);
        var drop = state.Grounded ? travel - state.Compression : travel;
        position = Node.Position - up * drop;
        var steer = PortableMath.AxisAngle(Axis.Up, SteerAngle * Euler.Deg2Rad);
        var spin = PortableMath.AxisAngle(Axis.Right, state.SpinAngle);
        rotation = Quaternion.Normalize(Node.Rotation * steer * spin);
    }

    /// <summary>The wheel's forward direction after steering, in world space.</summary>
    internal Vector3 SteeredForward()
    {
        var steer = PortableMath.AxisAngle(Axis.Up, SteerAngle * Euler.Deg2Rad);
        return Vector3.Transform(Axis.Forward, Node.Rotation * steer);
    }

    protected internal override void OnEnable() => PhysicsWorld.Install(Engine).Register(this);

    protected internal override void OnDisable()
    {
        world?.Unregister(this);
        state.Grounded = false;
    }
}

/// <summary>What a wheel remembers between steps.</summary>
internal struct WheelState
{
    public bool Grounded;
    public float Compression;
    public float Spin;
    public float SpinAngle;
    public WheelHit Hit;
}
