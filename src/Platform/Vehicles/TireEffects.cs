using System.Numerics;

namespace Boltwork.Platform.Vehicles;

/// <summary>
/// Marks and dust behind each wheel of the vehicle on the same object: a tyre that really slides on
/// a hard surface lays skid marks, which fade into the ground over <see cref="MarkLifetime"/>; a tyre
/// that slips on grass throws up dust instead, and leaves no mark.
/// </summary>
public class TireEffects : Component
{
    /// <summary>Width of the marks, world units.</summary>
    public float TireWidth = 0.3f;

    /// <summary>Sliding speed of a tyre over the ground (sideways, or spinning or locked) above which it marks, world units per second.</summary>
    public float SlipThreshold = 3f;

    /// <summary>Sliding speed on grass above which a tyre throws up dust.</summary>
    public float DustThreshold = 1.5f;

    /// <summary>Shortest strip laid down, world units.</summary>
    public float MinMarkLength = 0.2f;

    public int MaxMarks = 256;

    /// <summary>Seconds a mark takes to fade into the ground.</summary>
    public float MarkLifetime = 10f;

    public static readonly Color4 DustColour = new(0.58f, 0.52f, 0.38f);

    /// <summary>
    /// Whether a point of the ground is paved, for levels that paint their roads over one grass
    /// collider: there a sliding tyre marks the road instead of throwing up dust. Without it, the
    /// surface of the collider a wheel stands on decides.
    /// </summary>
    public Func<Vector3, bool>? PavedAt;

    private SkidMarks? marks;
    private Puffs? dust;
    private readonly Dictionary<WheelCollider, Vector3> trailStart = new();
    private float dustClock;

    public SkidMarks? Marks => marks;
    public Puffs? Dust => dust;

    protected internal override void OnDisable() => trailStart.Clear();

    protected internal override void OnDestroyed() => marks?.Clear();

    protected internal override void OnFrame()
    {
        marks?.Fade(GameTime.Time, MarkLifetime);
        var vehicle = GetComponent<VehicleController>();
        var body = vehicle?.Body;
        if (vehicle == null || body == null) return;
        dustClock += GameTime.DeltaTime;
        bool puff = dustClock >= 0.04f;
        if (puff) dustClock = 0f;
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
            float slip = SlipSpeed(collider, body, contact);
            var ground = hit.Collider.GetComponent<Renderer>();
            if (ground is { Surface: SurfacePattern.Grass } && PavedAt?.Invoke(contact) == true) ground = null;
            if (ground is { Surface: SurfacePattern.Grass })
            {
                trailStart.Remove(collider);
                if (slip >= DustThreshold && puff) ThrowDust(contact, up, body.GetPointVelocity(contact), slip);
                continue;
            }
            if (slip < SlipThreshold)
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
            marks ??= new SkidMarks(MaxMarks, Engine);
            marks.Add(start, contact, up, TireWidth, GameTime.Time, ground?.Color);
            trailStart[collider] = contact;
        }
    }

    private void ThrowDust(Vector3 contact, Vector3 up, Vector3 carVelocity, float slip)
    {
        dust ??= Owner.AddComponent(new Puffs { Capacity = 64, Lift = 0.8f, Drag = 0.3f });
        var random = Random.Shared;
        var scatter = new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * 1.6f;
        float size = Math.Clamp(0.25f + slip * 0.04f, 0.25f, 0.7f);
        var shade = random.NextSingle() < 0.5f ? DustColour : Color4.Lerp(DustColour, new Color4(0.75f, 0.72f, 0.62f), 0.6f);
        dust.Emit(contact + up * 0.15f, -carVelocity * 0.15f + up * (0.8f + random.NextSingle()) + scatter, size, 0.9f + random.NextSingle() * 0.5f, shade);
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
