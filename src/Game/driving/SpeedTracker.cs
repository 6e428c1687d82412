namespace Boltwork.Game.Driving;

/// <summary>
/// Measures the car's velocity from the movement of its centre every physics step: a quick average
/// for the speed display and the drive camera (which eases it in itself), and a slow one.
/// </summary>
public sealed class SpeedTracker : Component
{
    /// <summary>Quickly smoothed velocity, world units per second.</summary>
    public Vector3 velocity;
    /// <summary>Slowly smoothed velocity, world units per second.</summary>
    public Vector3 velocityAverage3;
    /// <summary>Length of <see cref="velocity"/>, world units per second.</summary>
    public float speed;
    public Vector3 previousPosition;

    protected override void OnStart()
    {
        velocity = Vector3.Zero;
        velocityAverage3 = Vector3.Zero;
        previousPosition = ObjectUtils.CalculateCentre(Node);
    }

    /// <summary>
    /// Forgets the motion measured so far and measures afresh from where the car stands now. Called
    /// when the game itself moves the car (rebuild, restore, recover, load), so that a jump is not
    /// taken for driving.
    /// </summary>
    public void ResetMotion()
    {
        velocity = Vector3.Zero;
        velocityAverage3 = Vector3.Zero;
        speed = 0f;
        previousPosition = ObjectUtils.CalculateCentre(Node);
    }

    /// <summary>Resets the tracker on <paramref name="car"/>, if it has one.</summary>
    public static void ResetOn(Component? car)
    {
        if (car.Exists()) car!.GetComponent<SpeedTracker>()?.ResetMotion();
    }

    protected override void OnPhysicsStep()
    {
        float dt = GameTime.FixedDeltaTime;
        var centre = ObjectUtils.CalculateCentre(Node);
        var raw = (centre - previousPosition) / dt;
        velocity += (raw - velocity) * 0.5f;
        velocityAverage3 += (raw - velocityAverage3) * 0.01f;
        speed = velocity.Length();
        previousPosition = centre;
    }
}
