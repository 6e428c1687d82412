using System.Numerics;

namespace Boltwork.Platform;

/// <summary>Leaves skid marks where a tyre slides, behind each wheel of the vehicle on the same object.</summary>
public class TireEffects : Component
{
    /// <summary>Width of the marks, world units.</summary>
    public float TireWidth = 0.3f;

    /// <summary>Sliding speed of a tyre over the ground (sideways, or spinning or locked) above which it marks, world units per second.</summary>
    public float SlipThreshold = 2f;

    /// <summary>Shortest strip laid down, world units.</summary>
    public float MinMarkLength = 0.2f;

    public int MaxMarks = 256;

    private SkidMarks? marks;
    private readonly Dictionary<WheelCollider, Vector3> trailStart = new();

    public SkidMarks? Marks => marks;

    protected internal override void OnDisable() => trailStart.Clear();

    protected internal override void OnDestroyed() => marks?.Clear();

    protected internal override void OnFrame()
    {
        var vehicle = GetComponent<VehicleController>();
        var body = vehicle?.Body;
        if (vehicle == null || body == null) return;
        foreach (var wheel in vehicle.Wheels)
        {
            var collider = wheel.Collider;
            if (!collider.Exists()) continue;
            if (!collider!.IsActiveAndEnabled || !collider.GetGroundHit(out var hit))
            {
                trailStart.Remove(collider);
                continue;
            }
            var contact = hit.Point;
            var up = hit.Normal == Vector3.Zero ? collider.Node.Up : hit.Normal;
            if (SlipSpeed(collider, body, contact) < SlipThreshold)
            {
                trailStart.Remove(collider);
                continue;
            }
            if (!trailStart.TryGetValue(collider, out var start))
            {
                trailStart[collider] = contact;
                continue;
            }
            if (Vector3.Distance(start, contact) < MinMarkLength) continue;
            marks ??= new SkidMarks(MaxMarks);
            marks.Add(start, contact, up, TireWidth);
            trailStart[collider] = contact;
        }
    }

    /// <summary>How fast the tyre's contact patch slides over the ground: sideways, and along the tyre against its rolling.</summary>
    public static float SlipSpeed(WheelCollider wheel, RigidBody body, Vector3 contact)
    {
        var velocity = body.GetPointVelocity(contact);
        var up = wheel.Node.Up;
        var steer = Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * Euler.Deg2Rad);
        var forward = Vector3.Transform(wheel.Node.Forward, steer);
        var side = Vector3.Cross(up, forward);
        float rolling = wheel.Rpm * (2f * MathF.PI / 60f) * wheel.Radius;
        float along = Vector3.Dot(velocity, forward) - rolling;
        float across = Vector3.Dot(velocity, side);
        return MathF.Sqrt(along * along + across * across);
    }
}
