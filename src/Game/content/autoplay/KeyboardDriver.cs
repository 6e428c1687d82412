namespace Boltwork.Game.Content;

/// <summary>
/// A driver with a keyboard, as a person drives: every key is either pressed or not, it decides ten
/// times a second, and what it acts on is what it saw a fifth of a second before (its reactions),
/// carried on by the car's motion then (a person anticipates a little). It aims at a point ahead on
/// the route and taps the steering key the way the car must turn, longer taps for sharper turns (it
/// knows its car: how far a full lock turns it at a speed), holds the throttle where the road
/// allows, brakes before bends to a speed it can take them at, and backs off a wall it is stuck on.
/// </summary>
internal sealed class KeyboardDriver
{
    /// <summary>Seconds between seeing and acting.</summary>
    public const float Reaction = 0.2f;
    /// <summary>Seconds between decisions.</summary>
    public const float DecisionEvery = 0.1f;

    /// <summary>Sideways acceleration (m/s²) the driver asks of the car in a bend.</summary>
    public float BendGrip { get; init; } = 8f;
    /// <summary>Deceleration (m/s²) the driver counts on when braking for a bend.</summary>
    public float Braking { get; init; } = 7f;

    /// <summary>How much more than the geometry asks the driver turns the wheels.</summary>
    public float SteerGain { get; init; } = 1.5f;

    /// <summary>What the driver sees of the car: where it is, which way it points, how fast it goes along it, how fast it turns (radians a second, positive to the right), and how upright it stands (its up axis' height).</summary>
    public readonly record struct Sight(Vector3 Position, Vector3 Forward, float Speed, float TurnRate, float Upright = 1f);

    /// <summary>The keys held: throttle (-1 back, 0, 1 forward) and steering (-1 left, 0, 1 right); and whether R is pressed now (the car on its side, or stuck for good).</summary>
    public readonly record struct Keys(int Throttle, int Steer, bool Recover = false);

    /// <summary>Seconds on its side, or stuck however the driver backs and turns, before the driver presses R.</summary>
    private const float OnItsSideFor = 1f, StuckForGood = 4f;

    /// <summary>Seconds stuck (barely moving with the throttle held) before the driver backs off, and for how long.</summary>
    private const float StuckAfter = 1.2f, BackOffFor = 1.0f;

    private readonly RouteLine route;
    private readonly Queue<(float Time, Sight Sight)> seen = new();
    private float nextDecision;
    private float stuckFor;
    private float onSideFor, stillFor;
    private float steerBalance;
    private float backingUntil = float.NegativeInfinity;
    private int backSteer;
    private Keys held;

    public KeyboardDriver(IReadOnlyList<Vector3> route, Vector3 start) => this.route = new RouteLine(route, start);

    /// <summary>How far along the route the driver thinks the car is, metres.</summary>
    public float Progress => route.Progress;

    public float RouteLength => route.Length;

    /// <summary>
    /// The keys for this moment, given what the car is doing now (seen later) at <paramref name="time"/>
    /// seconds, and how far its full lock turns the wheels at its speed over its wheelbase.
    /// </summary>
    public Keys Drive(float time, Sight now, float maxSteerDegrees, float wheelbase)
    {
        seen.Enqueue((time, now));
        if (time + 1e-4f < nextDecision) return held;
        nextDecision = time + DecisionEvery;
        // What was seen a reaction time ago, carried on by the motion seen then.
        var (then, sight) = seen.Peek();
        while (seen.Count > 1 && seen.ElementAt(1).Time <= time - Reaction) (then, sight) = seen.Dequeue();
        float ahead = MathF.Max(0f, time - then);
        var expected = Carry(sight, ahead);
        held = Decide(expected, maxSteerDegrees, wheelbase);
        // Pressing on against something without moving: back away from it a moment, turning the other way.
        stuckFor = held.Throttle > 0 && MathF.Abs(sight.Speed) < 0.8f ? stuckFor + DecisionEvery : 0f;
        if (stuckFor >= StuckAfter)
        {
            backingUntil = time + BackOffFor;
            backSteer = held.Steer != 0 ? -held.Steer : 1;
            stuckFor = 0f;
        }
        if (time < backingUntil) held = new Keys(-1, backSteer);
        // On its side or roof, or not moving at all however the keys go: R.
        onSideFor = sight.Upright < 0.3f ? onSideFor + DecisionEvery : 0f;
        stillFor = MathF.Abs(sight.Speed) < 0.3f ? stillFor + DecisionEvery : 0f;
        if (onSideFor >= OnItsSideFor || stillFor >= StuckForGood)
        {
            onSideFor = stillFor = 0f;
            backingUntil = float.NegativeInfinity;
            return held with { Recover = true };
        }
        return held;
    }

    private static Sight Carry(Sight s, float seconds)
    {
        float turned = s.TurnRate * seconds;
        var forward = Vector3.Transform(s.Forward, Quaternion.CreateFromAxisAngle(Axis.Up, turned));
        var along = Vector3.Normalize(s.Forward + forward);
        return s with { Position = s.Position + along * (s.Speed * seconds), Forward = forward };
    }

    private Keys Decide(Sight s, float maxSteerDegrees, float wheelbase)
    {
        route.Follow(s.Position);
        float lookAhead = 4f + 0.35f * MathF.Abs(s.Speed);
        var to = route.PointAt(route.Progress + lookAhead) - Flat(s.Position);
        var forward = Vector3.Normalize(Flat(s.Forward));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward));
        float bendNeeded = 2f * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f);
        float steerDegrees = MathF.Atan(bendNeeded * wheelbase) * 180f / MathF.PI;
        // A person steers a little more than the geometry says: a tapped key turns the wheels only part of the way.
        float wanted = Math.Clamp(SteerGain * steerDegrees / MathF.Max(maxSteerDegrees, 1f), -1f, 1f);
        // Taps in proportion: over several decisions, the key is down for about the share of full lock wanted.
        steerBalance = Math.Clamp(steerBalance + wanted, -1.5f, 1.5f);
        int steer = 0;
        if (steerBalance > 0.5f) { steer = 1; steerBalance -= 1f; }
        else if (steerBalance < -0.5f) { steer = -1; steerBalance += 1f; }

        float allowed = route.SpeedAllowed(route.Progress, s.Speed, BendGrip, Braking);
        int throttle = s.Speed < allowed - 0.5f ? 1 : s.Speed > allowed + 1.5f ? -1 : 0;
        return new Keys(throttle, steer);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
