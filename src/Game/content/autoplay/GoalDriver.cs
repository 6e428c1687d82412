using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;

namespace Boltwork.Game.Content;

/// <summary>
/// Drives the built car to the goal with the keyboard, as a player watching the screen does: W held,
/// A or D tapped while the flag drifts off the car's nose. The route runs along the road to the foot
/// of the ramp and then straight up to the flag.
/// </summary>
internal sealed class GoalDriver(PlayerHands hands, LevelPlan plan)
{
    /// <summary>Degrees off the nose within which the player drives straight on.</summary>
    private const float DeadAngle = 4f;

    /// <summary>Car height above which it has left the ramp for the plateau.</summary>
    private const float OnPlateau = 2.8f;

    /// <summary>Distance to the flag from which the car coasts.</summary>
    private const float CoastDistance = 9f;

    /// <summary>Speed (units a second) the car needs to coast on; slower, it drives on.</summary>
    private const float CoastSpeed = 4f;

    /// <summary>Frames in which a car that is driven must cover at least a unit.</summary>
    private const int StuckFrames = 150;

    /// <summary>Distance at which a point of the route counts as passed.</summary>
    private const float WaypointReach = 8f;

    /// <summary>Degrees off the nose beyond which the player lifts off the throttle to make the turn.</summary>
    private const float SharpTurn = 30f;

    /// <summary>Speed below which the player keeps driving through a sharp turn.</summary>
    private const float TurnSpeed = 7f;

    /// <summary>Seconds of driving after which the player gives up.</summary>
    private const int MaxFrames = 90 * 60;

    private readonly IReadOnlyList<Vector3> Route = plan.Route.Count > 0 ? plan.Route : throw new AutoplayFailed($"{plan.Title} has no route to drive");

    public IEnumerable<object?> Drive()
    {
        int waypoint = 0;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            var game = GameManager.Instance ?? throw new AutoplayFailed("the level is gone");
            if (game.gameState == GameState.WIN) yield break;
            // A hint that pauses the game closes at the next tap, as it says.
            if (GameTime.IsPaused)
            {
                Steer(0);
                hands.Let(Key.W);
                foreach (var step in hands.Tap(new Vector2(hands.Engine.Screen.Width * 0.5f, hands.Engine.Screen.Height * 0.3f))) yield return step;
                continue;
            }
            var car = game.carBuilder.car.Node;
            var position = car.Position;
            var target = Route[waypoint];
            var toTarget = new Vector3(target.X - position.X, 0, target.Z - position.Z);
            if (waypoint < Route.Count - 1 && toTarget.Length() < WaypointReach) { waypoint++; continue; }

            var forward = car.Forward with { Y = 0 };
            var right = car.Right with { Y = 0 };
            float angle = MathF.Atan2(Vector3.Dot(toTarget, right), Vector3.Dot(toTarget, forward)) * 180f / MathF.PI;
            if (PickableInReach(game) is { } at)
            {
                foreach (var step in hands.Tap(at)) yield return step;
                continue;
            }
            if (Stuck(game.carBuilder.car, position))
            {
                foreach (var step in Recover()) yield return step;
                continue;
            }
            // On the plateau the car rolls the last metres into the goal, so it stops before the far edge.
            float speed = game.carBuilder.car.GetComponent<SpeedTracker>()?.speed ?? 0f;
            bool coast = plan.GoalOnPlateau && position.Y > OnPlateau && waypoint == Route.Count - 1 && toTarget.Length() < CoastDistance && speed > CoastSpeed;
            // Too fast for a sharp turn: off the throttle until the nose comes round.
            bool slowForTurn = MathF.Abs(angle) > SharpTurn && speed > TurnSpeed;
            if (coast || slowForTurn) hands.Let(Key.W);
            else hands.Hold(Key.W);
            Steer(MathF.Abs(angle) < DeadAngle ? 0 : MathF.Sign(angle));
            yield return null;
        }
        throw new AutoplayFailed("the car did not reach the flag in time");
    }

    /// <summary>A part lying within reach of the car and in sight, where it shows on the screen: a player taps it on the way.</summary>
    private Vector2? PickableInReach(GameManager game)
    {
        var centre = ObjectUtils.CalculateCentre(game.carBuilder.car.Node);
        var camera = Camera.Main;
        if (camera == null) return null;
#pragma warning disable RS0030 // The scripted player looks at the screen as a player does.
        foreach (var pickable in SceneQuery.All<Pickable>())
#pragma warning restore RS0030
        {
            if (pickable.Owner.IsDestroyPending) continue;
            if (Vector3.Distance(ObjectUtils.CalculateCentre(pickable.Node), centre) > Pickable.Reach - 1f) continue;
            if (PlayerHands.ScreenOf(camera, pickable.Node.Position) is { } at
                && at.X > 0 && at.Y > 0 && at.X < hands.Engine.Screen.Width && at.Y < hands.Engine.Screen.Height) return at;
        }
        return null;
    }

    /// <summary>The car lies on its side or roof, or has not got anywhere for a while.</summary>
    private bool Stuck(Car car, Vector3 position)
    {
        framesUpsideDown = car.Node.Up.Y < 0.3f ? framesUpsideDown + 1 : 0;
        if (++framesSinceCheck >= StuckFrames)
        {
            bool stalled = Vector3.Distance(position, lastCheckPosition) < 1f;
            framesSinceCheck = 0;
            lastCheckPosition = position;
            if (stalled) return true;
        }
        return framesUpsideDown > StuckFrames / 2;
    }

    /// <summary>Presses the drive view's recover button, as a player with a stuck car does, and lets the car settle.</summary>
    private IEnumerable<object?> Recover()
    {
        Steer(0);
        hands.Let(Key.W);
        framesUpsideDown = 0;
        DevLog.Info($"Autoplay: the car is stuck at {GameManager.Instance?.carBuilder.car.Node.Position}; recovering it.");
        var button = PlayerHands.FindButton("Recover (R)") ?? throw new AutoplayFailed("the car is stuck and there is no recover button");
        foreach (var step in hands.Tap(PlayerHands.CentreOf(button.Owner))) yield return step;
        foreach (var step in PlayerHands.Wait(40)) yield return step;
    }

    private int framesUpsideDown;
    private int framesSinceCheck;
    private Vector3 lastCheckPosition = new(float.NaN);

    private void Steer(int direction)
    {
        if (direction > 0) hands.Hold(Key.D); else hands.Let(Key.D);
        if (direction < 0) hands.Hold(Key.A); else hands.Let(Key.A);
    }
}
