namespace Boltwork.Game.Driving;

/// <summary>
/// On the car: a thump when it hits something, as loud as the blow. A blow is a sudden loss of speed
/// within one frame, which driving, braking and bumps on the road never reach.
/// </summary>
public sealed class ImpactSounds : Component
{
    /// <summary>Speed lost in one frame (units per second) that counts as a blow, and the loss that sounds at full loudness.</summary>
    public float threshold = 3.5f;
    public float loudest = 14f;
    public float pause = 0.25f;

    private Vector3 lastVelocity;
    private bool had;
    private float quietUntil;

    protected override void OnFrame()
    {
        var body = GetComponent<RigidBody>();
        if (body == null || body.IsKinematic || GameTime.DeltaTime <= 0f) { had = false; return; }
        var velocity = body.Velocity;
        if (had)
        {
            float lost = lastVelocity.Length() - velocity.Length();
            float change = (lastVelocity - velocity).Length();
            if (lost > threshold * 0.5f && change > threshold && GameTime.Time >= quietUntil)
            {
                SoundCues.Play(SoundCue.Impact, Math.Clamp(change / loudest, 0.2f, 1f));
                quietUntil = GameTime.Time + pause;
            }
        }
        lastVelocity = velocity;
        had = true;
    }
}
