/*
 * Drives a whole car through the first level with real physics, keys and camera. The constructor
 * opens the level and builds the car, StartDriving waits out the countdown, and DriveAlongTheRoad
 * then steers one frame at a time towards the plan's route. On top of these the tests check the
 * way to the goal, the camera's place and zoom, sharp turns and the R key. The last two make sure
 * that moves made by the game are not measured as driving speed.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.Vehicles;
using utils;

namespace Boltwork.Game.Tests.Driving;

/// <summary>A car of the catalogue's parts on the first level's platform, driven with the keyboard through the drive view's stick.</summary>
public sealed class LevelDriveTests : IDisposable
{
    private readonly DriveHost host = new(1f / 60f);
    private readonly Car car;
    private readonly GameManager game;

    public LevelDriveTests()
    {
        host.OpenLevel(FirstLevel.Plan);
        car = Car.Instance()!;
        game = GameManager.Instance!;
        // A plate with a cabin, a block at the back and four small wheels, as the player builds it.
        var right = Quaternion.Identity;
        // Wheels on the -x side use the same part as the right ones, turned half round.
        var left = Euler.FromEuler(0f, 180f, 0f);
        Place("plate", new Vector3(0f, 0.5f, 0f), right);
        Place("cabin", new Vector3(0f, 1.1f, 0.5f), right);
        Place("block", new Vector3(0f, 1.1f, -0.5f), right);
        foreach (var z in new[] { -0.5f, 0.5f })
        {
            Place("wheel_small", new Vector3(1.15f, 0.5f, z), right);
            Place("wheel_small", new Vector3(-1.15f, 0.5f, z), left);
        }
    }

    public void Dispose()
    {
        host.Input.Let(Key.Up).Let(Key.Left);
        // This id is static, so it must not be left set for the tests that follow.
        LevelManager.currentLevelId = null;
        host.Dispose();
    }

    /// <summary>
    /// The offset is in the car body's space and is converted to world space, because the copied
    /// part is positioned there before it is attached.
    /// </summary>
    private void Place(string itemId, Vector3 local, Quaternion rotation)
    {
        var part = ObjectCopier.Copy(PartCatalogue.Get(itemId).ItemPrefab!, car.carBody!.TransformPoint(local), car.carBody.Rotation * rotation);
        CarBuildUtils.AddPartToCar(part, car);
    }

    /// <summary>
    /// Returns only once driving is enabled; keys held after this act on the car at once.
    /// </summary>
    private void StartDriving()
    {
        game.StartDriveMode();
        Assert.True(host.Host.RunUntil(() => game.driveController.driveEnabled, 600), "the countdown never ended");
    }

    private readonly IReadOnlyList<Vector3> route = FirstLevel.Plan.Route;
    /// <summary>
    /// Index of the route point being aimed at. It only moves forward and stops at the last point;
    /// xUnit makes a new instance for each test, so each starts from 0.
    /// </summary>
    private int waypoint;

    /// <summary>Holds the stick forward and taps left or right towards the next point of the road, as a player would.</summary>
    private void DriveAlongTheRoad()
    {
        host.Input.Hold(Key.Up);
        var centre = ObjectUtils.CalculateCentre(car.Node);
        while (waypoint < route.Count - 1 && Flat(route[waypoint] - centre).Length() < 6f) waypoint++;
        // By now waypoint names a point at least 6 units away on the flat, or the last one, so the
        // aim doesn't swing about as the car passes over a point.
        var to = Flat(route[waypoint] - centre);
        // The angle to the point as seen from the car, positive to the right. A point 10 ahead and
        // 1 to the right gives about 5.7 degrees, beyond the 3 degree dead band, so Right is held;
        // within the band both keys are let go.
        float aim = MathF.Atan2(Vector3.Dot(to, Flat(car.Node.Right)), Vector3.Dot(to, Flat(car.Node.Forward))) * Euler.Rad2Deg;
        if (aim > 3f) host.Input.Hold(Key.Right).Let(Key.Left);
        else if (aim < -3f) host.Input.Hold(Key.Left).Let(Key.Right);
        else host.Input.Let(Key.Left).Let(Key.Right);
        // One call is one frame, so the loops that call this count sixtieths of a second: 120
        // calls are two seconds.
        host.Frames();
    }

    /// <summary>
    /// Drops the height, so that ramps and the plateau don't affect distances and headings along
    /// the road.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Fact]
    public void StickForwardDrivesRoundTheBendUpTheRampAndIntoTheGoalWithItsSpeedShown()
    {
        StartDriving();
        var start = ObjectUtils.CalculateCentre(car.Node);
        for (int i = 0; i < 120; i++) DriveAlongTheRoad();
        var moved = ObjectUtils.CalculateCentre(car.Node) - start;
        // The road starts along +z, so Z is the way travelled and X the drift to the side.
        Assert.True(moved.Z > 13f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 1.5f, $"drifted {moved.X:0.0} sideways");
        Assert.True(car.Node.Up.Y > 0.99f);
        Assert.InRange(car.GetComponent<SpeedTracker>()!.speed, 10f, 17f);
        var label = SceneQuery.All<UIDigitalValue>().Single();
        Assert.True(label.lastValue > 9f);
        Assert.Equal(UIDigitalValue.Format(label.lastValue, 0), label.Text);

        // Round the bend, staying on the road, and up the ramp onto the plateau, on its wheels all the way.
        var course = CourseMap.Current!;
        // The lowest upward tilt seen on the way: 1 is level, 0 is lying on a side. The limit of
        // 0.85 below allows about 32 degrees, which has to include the slope of the ramp.
        float worst = 1f;
        int offRoad = 0;
        // Ends on the plateau, far enough along X and high enough in Y, or after 600 frames; the
        // assertion that follows tells the two apart.
        for (int i = 0; i < 600 && !(ObjectUtils.CalculateCentre(car.Node) is { X: > 62f, Y: > 3.2f }); i++)
        {
            DriveAlongTheRoad();
            worst = MathF.Min(worst, car.Node.Up.Y);
            if (!course.IsPaved(ObjectUtils.CalculateCentre(car.Node))) offRoad++;
        }
        var end = ObjectUtils.CalculateCentre(car.Node);
        Assert.True(end.X > 62f && end.Y > 3.2f, $"stuck at {end}");
        Assert.True(worst > 0.85f, $"up.y fell to {worst:0.00} on the way");
        Assert.True(offRoad == 0, $"{offRoad} frames off the road");
        host.Frames(20);
        Assert.True(car.Node.Up.Y > 0.97f);

        // Carries on from the same waypoint, with up to 300 frames, five seconds, to reach the
        // goal.
        for (int i = 0; i < 300 && game.gameState != GameState.WIN; i++) DriveAlongTheRoad();
        Assert.Equal(GameState.WIN, game.gameState); // into the goal on the plateau
    }

    /// <summary>How much of the picture's height the car's parts take, as the main camera draws them.</summary>
    private static float ShareOfHeight(Car car)
    {
        var camera = Camera.Main!;
        // Both start at the wrong extreme so that the first corner replaces them. Screen Y grows
        // downwards, which is why the top is the smallest value and the bottom the largest.
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var r in car.Owner.GetComponentsInChildren<Renderer>())
        {
            var b = r.Bounds;
            foreach (var x in new[] { b.Min.X, b.Max.X })
                foreach (var y in new[] { b.Min.Y, b.Max.Y })
                    foreach (var z in new[] { b.Min.Z, b.Max.Z })
                    {
                        // All eight corners are projected because which of them is outermost on
                        // screen depends on the view. A box is larger than the part inside it, so
                        // the share can come out a little high.
                        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
                        top = MathF.Min(top, p.Y);
                        bottom = MathF.Max(bottom, p.Y);
                    }
        }
        return (bottom - top) / camera.ViewportSize.Height;
    }

    [Fact]
    public void DriveCameraIsBehindTheCarAtGoShowsItLargeEnoughAndKeepsThePlayersZoom()
    {
        StartDriving();
        var camera = Camera.Main!;
        // The camera also looks down at the car, so only its heading is compared.
        var look = camera.Node.Forward with { Y = 0f };
        Assert.True(Vector3.Dot(Vector3.Normalize(look), car.Node.Forward) > 0.98f, $"looking along {look}");
        var toCar = ObjectUtils.CalculateCentre(car.Node) - camera.Node.Position;
        Assert.InRange(toCar.Length(), 24f, 26f);
        float share = ShareOfHeight(car);
        Assert.True(share >= 0.1f, $"the car takes {share:P0} of the picture's height");
        // The car sits below the middle of the picture: more of the road ahead shows.
        var centreOnScreen = camera.WorldToScreenPoint(ObjectUtils.CalculateCentre(car.Node));
        Assert.InRange(centreOnScreen.Y / camera.ViewportSize.Height, 0.52f, 0.75f);

        // Two notches of the wheel bring the camera closer, and it stays there through the bend.
        host.Input.Scroll(2f);
        // The scroll needs a frame to reach the controller before desiredDistance is read.
        host.Frames();
        var controller = camera.GetComponent<CameraController>()!;
        float zoomed = controller.desiredDistance;
        Assert.True(zoomed < 24f);
        for (int i = 0; i < 300; i++) DriveAlongTheRoad();
        // Exact equality: nothing in the drive may write to the player's chosen distance, not even
        // by a rounding step.
        Assert.Equal(zoomed, controller.desiredDistance);
        // Stopped (while moving the camera trails by a little), it is at the zoomed distance.
        host.Input.Let(Key.Up).Let(Key.Left).Let(Key.Right).Hold(Key.Down);
        // Down brakes first but would then reverse, so the key is let go as soon as the car has
        // nearly stopped.
        Assert.True(host.Host.RunUntil(() => car.GetComponent<VehicleController>()!.ForwardSpeed < 0.3f, 300));
        host.Input.Let(Key.Down);
        // Gives the trailing camera time to close up before the distance is measured.
        host.Host.RunSeconds(1.5f);
        Assert.InRange(Vector3.Distance(ObjectUtils.CalculateCentre(car.Node), camera.Node.Position), zoomed - 0.5f, zoomed + 0.5f);
    }

    [Fact]
    public void StickLeftAtSpeedTurnsLeftWithoutRollingOver()
    {
        StartDriving();
        host.Input.Hold(Key.Up);
        // Two seconds straight ahead first, so the turn is made at speed, where rolling over is a
        // danger.
        host.Host.RunSeconds(2f);
        host.Input.Hold(Key.Left);
        float worst = 1f;
        // Two thirds of a second at full lock: a sharp turn, before the road's edge.
        for (int i = 0; i < 40; i++)
        {
            host.Frames();
            worst = MathF.Min(worst, car.Node.Up.Y);
        }
        Assert.True(worst > 0.95f, $"up.y fell to {worst:0.00}");
        float yaw = car.Node.EulerAngles.Y;
        // Heading 0 is +z and angles wrap below it, so 300 to 340 means 20 to 60 degrees to the
        // left.
        Assert.True(yaw is > 300f and < 340f, $"heading {yaw:0}°"); // turned left of +z, and bites at speed
        Assert.True(car.GetComponent<VehicleController>()!.ForwardSpeed > 10f, "the turn did not scrub the speed away");
    }

    [Fact]
    public void RKeyPutsACarOnItsRoofBackOnItsWheelsOnlyWhileDriving()
    {
        host.Input.Hold(Key.R);
        host.Frames();
        host.Input.Let(Key.R);
        // The car still stands exactly at its build position, 0.4 units up, although R was
        // pressed.
        Assert.Equal(Vector3.Zero, car.Node.Position - new Vector3(0f, 0.4f, 0f)); // build mode: left alone

        StartDriving();
        host.Host.RunSeconds(0.5f);
        car.Node.SetPositionAndRotation(car.Node.Position + new Vector3(0f, 2.5f, 0f), Quaternion.CreateFromAxisAngle(Axis.Forward, MathF.PI));
        host.Host.RunSeconds(2f);
        // Makes sure the car really lies on its roof; had it rolled back by itself, the check
        // after R would prove nothing.
        Assert.True(car.Node.Up.Y < -0.5f);
        host.Input.Hold(Key.R);
        host.Frames();
        host.Input.Let(Key.R);
        host.Host.RunSeconds(1f);
        Assert.True(car.Node.Up.Y > 0.98f);
        // Being upright is not enough: the car must also pull away again under its own wheels.
        host.Input.Hold(Key.Up);
        host.Host.RunSeconds(1f);
        Assert.True(car.GetComponent<VehicleController>()!.ForwardSpeed > 3f);
    }

    [Fact]
    public void AQuickRetryAfterADriveStartsTheNextDriveLookingDownTheRoad()
    {
        StartDriving();
        host.Input.Hold(Key.Up);
        host.Host.RunSeconds(3f);
        host.Input.Let(Key.Up);
        Assert.True(ObjectUtils.CalculateCentre(car.Node).Z > 10f);

        // Back to the platform and off again at once: the jump back is the game's move, not driving.
        game.StartBuildMode();
        host.Frames();
        var tracker = car.GetComponent<SpeedTracker>()!;
        // The restore moves the car back more than 10 units at once. Measured over one frame of a
        // sixtieth of a second, that would read as over 600 units a second backwards and swamp the
        // average.
        Assert.True(tracker.velocityAverage3.Length() < 0.4f, $"slow average {tracker.velocityAverage3} after the restore");
        StartDriving();

        var camera = SceneQuery.First<CameraController>()!;
        // An average still pointing backwards at Go could turn the camera round, so the average,
        // the rotation the camera wants and the one it has are all checked.
        Assert.True(tracker.velocityAverage3.Z > -0.1f, $"slow average {tracker.velocityAverage3} at Go");
        Assert.True(Vector3.Transform(Axis.Forward, camera.desiredRotation).Z > 0.5f, "the camera looks away from the road");
        Assert.True(camera.Node.Forward.Z > 0.5f, $"camera forward {camera.Node.Forward}");
    }

    [Theory]
    [InlineData("recover")]
    [InlineData("load")]
    public void AMoveByTheGameIsNotTakenForDriving(string move)
    {
        StartDriving();
        host.Input.Hold(Key.Up);
        host.Host.RunSeconds(2f);
        host.Input.Let(Key.Up);
        var tracker = car.GetComponent<SpeedTracker>()!;
        // The average must be well above zero here, or finding it zero after the move would show
        // nothing.
        Assert.True(tracker.velocityAverage3.Z > 1f);

        if (move == "recover")
        {
            // Thirty units back and upside down: a large jump for the tracker. No frame runs
            // between the move, Recover and the checks, so Recover itself has to reset the
            // tracker.
            car.Node.SetPositionAndRotation(car.Node.Position + new Vector3(0f, 2.5f, -30f), Quaternion.CreateFromAxisAngle(Axis.Forward, MathF.PI));
            car.GetComponent<CarRecovery>()!.Recover();
        }
        else
        {
            var model = car.Save();
            // The saved position is changed so that loading moves the car; the model is loaded in
            // build mode, after the drive has ended.
            model.position = new carsave.SavedVector(new Vector3(0f, 0f, 3f)); // the body stands elsewhere
            game.StartBuildMode();
            host.Frames();
            car.Load(model);
        }

        Assert.Equal(Vector3.Zero, tracker.velocityAverage3);
        Assert.Equal(0f, tracker.speed);
        // The tracker must also start from the new place, or the next frame would count the jump
        // as distance driven.
        Assert.Equal(ObjectUtils.CalculateCentre(car.Node), tracker.previousPosition);
    }
}
