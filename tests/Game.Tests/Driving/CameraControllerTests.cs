/*
 * Checks the orbit camera one rule at a time: angle and distance limits, dragging, pinching, the
 * wheel, following travel in drive mode, and the easing towards the desired pose. The constructor
 * builds a bare car and a camera aimed at the origin; each test then sets the camera's fields, the
 * tracker's velocity or the input, and steps frames. Input and travel change the desired rotation
 * and distance, while the camera's node eases after them, so tests of a rule read the desired
 * values and tests of easing read the node. No physics drives the car, which keeps the expected
 * numbers exact.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

public sealed class CameraControllerTests : IDisposable
{
    private readonly DriveHost host = new(1f / 60f);
    private readonly SceneObject car;
    private readonly SpeedTracker tracker;
    private readonly CameraController camera;

    /// <summary>Stands in for the build-mode controller, whose frame step runs before the camera's.</summary>
    private sealed class ControlsGranter : Component
    {
        public CameraController? Camera;
        public bool Grant;
        protected override void OnFrame()
        {
            // The permission is renewed in every frame while Grant is set, before the camera takes
            // its own step.
            if (Grant) Camera!.AllowControls = true;
        }
    }

    public CameraControllerTests()
    {
        car = new SceneObject("car");
        new SceneObject("part", car.Node).AddComponent<Item>();
        tracker = car.AddComponent<SpeedTracker>();
        tracker.Enabled = false; // tests write its averages themselves
        var cam = new SceneObject("camera");
        cam.Node.Position = new Vector3(0f, 3f, -10f);
        cam.Node.LookAt(Vector3.Zero);
        camera = cam.AddComponent<CameraController>();
        camera.target = car.Node;
        camera.speedTracker = tracker;
        // One frame passes before any test changes a field, so the tests begin with a camera that
        // has already stepped.
        host.Frames();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One full turn is added or taken off before the limits apply: -400 becomes -40 and is raised
    /// to 10, -370 becomes -10 and stays, and 95 needs no turn but is cut to 80.
    /// </summary>
    [Theory]
    [InlineData(-400f, 10f, 80f, 10f)]
    [InlineData(-370f, -90f, 90f, -10f)]
    [InlineData(370f, -90f, 90f, 10f)]
    [InlineData(45f, 10f, 80f, 45f)]
    [InlineData(95f, 10f, 80f, 80f)]
    public void ClampAngleWrapsOnceThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraController.ClampAngle(angle, min, max), 4);

    [Theory]
    [InlineData(2000f)]
    [InlineData(-2000f)]
    public void DraggedPitchStaysWithinLimits(float pixelsDown)
    {
        camera.AllowControls = true;
        host.Input.MoveTo(600, 300).Press();
        // The press needs a frame of its own at the starting point; the move after it is then read
        // as a drag.
        host.Frames();
        Assert.True(camera.dragging);
        host.Input.MoveTo(650, 300 + pixelsDown);
        host.Frames();
        float pitch = Euler.ToEuler(camera.desiredRotation).X;
        Assert.InRange(pitch, camera.yMinLimit - 0.01f, camera.yMaxLimit + 0.01f);
        // A drag this long must end on the limit itself, not just somewhere inside the range.
        Assert.Equal(pixelsDown > 0 ? camera.yMaxLimit : camera.yMinLimit, pitch, 1);
    }

    [Theory]
    [InlineData(10f, 1000f, 5f)]   // fingers spread far apart: as close as allowed
    [InlineData(1000f, 10f, 40f)]  // pinched together: as far as allowed
    public void PinchKeepsDistanceWithinLimits(float spreadBefore, float spreadNow, float expected)
    {
        camera.AllowControls = true;
        // Each finger makes half the change: from 10 to 1000 pixels apart, each one moves 495
        // outward.
        float move = (spreadNow - spreadBefore) / 2f;
        host.Input.SetTouches(
            new Touch(0, new Vector2(640 - spreadNow / 2f, 360), new Vector2(-move, 0), TouchPhase.Moved),
            new Touch(1, new Vector2(640 + spreadNow / 2f, 360), new Vector2(move, 0), TouchPhase.Moved));
        for (int i = 0; i < 5; i++) host.Frames();
        Assert.Equal(expected, camera.desiredDistance, 4);
    }

    /// <summary>
    /// The permission is given during the very frame of the press, by a component that steps before
    /// the camera. A camera that looked only at the permission of the frame before would miss this
    /// press.
    /// </summary>
    [Fact]
    public void APressInTheFrameControlsAreAllowedStartsAnOrbit()
    {
        var granter = new SceneObject("build mode").AddComponent<ControlsGranter>();
        granter.Camera = camera;
        granter.Grant = true;
        host.Input.MoveTo(600, 300).Press();
        host.Frames();
        Assert.True(camera.dragging);
    }

    [Fact]
    public void WithdrawingControlsEndsTheOrbitAtOnce()
    {
        camera.AllowControls = true;
        host.Input.MoveTo(600, 300).Press();
        host.Frames();
        camera.AllowControls = false;
        // No frame has run since the withdrawal, so setting the property must itself end the drag.
        // The pointer then moves with the press still held, and the view must not turn.
        Assert.False(camera.dragging);
        var before = camera.desiredRotation;
        host.Input.MoveTo(900, 100);
        host.Frames();
        Assert.Equal(before, camera.desiredRotation);
    }

    /// <summary>
    /// The two speeds lie just either side of 0.4 units a second.
    /// </summary>
    [Theory]
    [InlineData(0.39f, false)]
    [InlineData(0.41f, true)]
    public void DriveModeFollowsTravelOnlyAboveTheSpeedThreshold(float speed, bool follows)
    {
        camera.driveMode = true;
        var before = camera.desiredRotation;
        tracker.velocity = new Vector3(speed, 0f, 0f);
        host.Frames();
        Assert.Equal(follows, before != camera.desiredRotation);
        if (follows)
        {
            // Ten seconds, enough for the eased direction to come round to +x.
            host.Frames(600);
            var look = Vector3.Transform(Axis.Forward, camera.desiredRotation);
            Assert.True(look.X > 0.8f && look.Y < -0.5f); // along +x, looking down at the car
        }
    }

    /// <summary>
    /// At distance 20 and pitch 30 the camera belongs 20 × sin 30 = 10 up and 20 × cos 30, about
    /// 17.3, back along -x. The looser bounds below leave room for what easing remains after four
    /// seconds.
    /// </summary>
    [Fact]
    public void CameraApproachesItsDesiredPlacementFacingTheCar()
    {
        camera.desiredDistance = 20f;
        camera.desiredRotation = Euler.FromEuler(30f, 90f, 0f);
        host.Frames(240);
        var pos = camera.Node.Position;
        Assert.Equal(20f, pos.Length(), 1);
        var toCar = Vector3.Normalize(-pos);
        Assert.True(Vector3.Dot(toCar, camera.Node.Forward) > 0.999f);
        Assert.True(pos.X < -15f && pos.Y > 8f); // yaw 90: behind is -x; pitch 30: above
    }

    [Fact]
    public void WithoutTargetTheCameraStaysWhereItIs()
    {
        camera.target = null;
        // A new distance is asked for, so the camera would have a reason to move if it did not
        // check for a target.
        camera.desiredDistance = 30f;
        var pos = camera.Node.Position;
        host.Frames(10);
        Assert.Equal(pos, camera.Node.Position);
    }

    /// <summary>
    /// A notch is worth 0.7 units: 3 notches take 10 down to 7.9, while -100 would lead to 80 and
    /// stops at 40.
    /// </summary>
    [Theory]
    [InlineData(3f, false, 10f - 3f * 0.7f)]  // wheel away from the player: closer
    [InlineData(-100f, false, 40f)]           // far beyond the limit: clamped
    [InlineData(3f, true, 10f)]               // a press held outside allowed controls (a part dragged): no zoom
    public void MouseWheelZoomsAsAPinchWouldUnlessAPressIsHeldElsewhere(float notches, bool pressHeld, float expected)
    {
        camera.desiredDistance = 10f;
        if (pressHeld) host.Input.Press();
        host.Input.Scroll(notches);
        host.Frames();
        Assert.Equal(expected, camera.desiredDistance, 3);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(-60f)]
    public void OrbitTurnsTheYawWithThePointerByDistanceTimesPixelsTimesRate(float dx)
    {
        camera.AllowControls = true;
        host.Input.MoveTo(640, 360).Press();
        host.Frames();
        float startYaw = camera.x;
        float pitch = camera.y;
        // Yaw, pitch and distance are taken after the press and before the move, because the frame
        // of the move changes them and the turn is reckoned from the values before it.
        float d = Vector3.Distance(utils.ObjectUtils.CalculateCentre(car.Node), camera.Node.Position);

        host.Input.MoveTo(640 + dx, 360);
        host.Frames();

        // Right of the press turns the yaw up (the camera swings round to the left of the car).
        var expected = Euler.FromEuler(CameraController.ClampAngle(pitch, camera.yMinLimit, camera.yMaxLimit), startYaw + d * dx * camera.xSpeed, 0f);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, camera.desiredRotation)) > 0.9999f,
            $"yaw {camera.desiredRotation} against {expected}");
    }

    /// <summary>
    /// With a gap of 12 and a frame of 1/60 s, the distance grows by 12 × 7 / 60 = 1.4 and the
    /// rotation goes 3 / 60 = 0.05 of the way.
    /// </summary>
    [Fact]
    public void CameraClosesSevenTimesTheFrameOfItsDistanceGapAndThreeTimesTheFrameOfItsTurn()
    {
        float dt = 1f / 60f;
        var centre = utils.ObjectUtils.CalculateCentre(car.Node);
        float current = Vector3.Distance(centre, camera.Node.Position);
        var start = camera.Node.Rotation;
        camera.desiredDistance = current + 12f;
        camera.desiredRotation = Euler.FromEuler(40f, 60f, 0f);

        host.Frames();

        float expectedDistance = current + 12f * 7f * dt;
        Assert.Equal(expectedDistance, Vector3.Distance(centre, camera.Node.Position), 3);
        var r = Quaternion.Lerp(start, camera.desiredRotation, 3f * dt);
        // The position is rebuilt from the eased distance and the eased rotation, so the camera
        // swings round the car's centre and does not cut straight across.
        var expectedPosition = centre + Vector3.Transform(new Vector3(0f, 0f, -expectedDistance), r);
        Assert.True(Vector3.Distance(expectedPosition, camera.Node.Position) < 1e-3f, $"at {camera.Node.Position}, expected {expectedPosition}");
    }

    /// <summary>
    /// The rows fit a lift of 0.7 less 0.02 per unit of speed, but at least 0.35, taken off the y
    /// of the travel direction. For (0, -4, 4) the fall is halved to (0, -2, 4), whose speed of
    /// 4.47 gives a lift of 0.611; the direction (0, -0.447, 0.894) becomes (0, -1.058, 0.894),
    /// which normalises to (0, -0.7636, 0.6457).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, -0.4472f, 0.8944f)]   // lift 0.5 at 10 units a second
    [InlineData(0f, 0f, 20f, 0f, -0.3304f, 0.9439f)]   // lift at its 0.35 floor
    [InlineData(0f, 0f, 40f, 0f, -0.3304f, 0.9439f)]   // and no lower, however fast
    [InlineData(0f, 5f, 5f, 0f, -0.5145f, 0.8575f)]    // rising is ignored
    [InlineData(0f, -4f, 4f, 0f, -0.7636f, 0.6457f)]   // falling counts at half
    [InlineData(3f, 0f, 0f, 0.8423f, -0.5391f, 0f)]
    public void DriveModeLooksAlongTravelFromAboveByTheLiftRule(float vx, float vy, float vz, float lx, float ly, float lz)
    {
        camera.driveMode = true;
        tracker.velocity = new Vector3(vx, vy, vz);
        host.Frames(120); // the travel direction is eased in

        var look = Vector3.Transform(Axis.Forward, camera.desiredRotation);
        Assert.True(Vector3.Distance(new Vector3(lx, ly, lz), look) < 1e-3f, $"looks along {look}");
    }

    [Fact]
    public void BuildModeNeverLooksAlongTravel()
    {
        camera.driveMode = false;
        var before = camera.desiredRotation;
        // Well above the speed at which drive mode would follow, so only the mode holds the view
        // still.
        tracker.velocity = new Vector3(8f, 0f, 0f);
        host.Frames();
        Assert.Equal(before, camera.desiredRotation);
    }

    [Fact]
    public void ASettledBuildViewHoldsItsPoseBitForBit()
    {
        // The window stops drawing a still picture: easing that creeps by a float's last bit would redraw it every frame.
        // A window's frames are never quite the same length.
        camera.driveMode = false;
        // Each length gives a different easing fraction, so the pose has to be at rest for all of
        // them and not for one lucky step.
        var lengths = new[] { 1f / 60f, 1f / 57f, 1f / 63f, 1f / 20f, 1f / 45f };
        for (int i = 0; i < 600; i++)
        {
            host.Host.FrameSeconds = lengths[i % lengths.Length];
            host.Frames();
        }
        var (position, rotation) = (camera.Node.Position, camera.Node.Rotation);
        for (int i = 0; i < 120; i++)
        {
            host.Host.FrameSeconds = lengths[i % lengths.Length];
            host.Frames();
            // Compared exactly and in every frame; a tolerance would let the creeping through.
            Assert.Equal(position, camera.Node.Position);
            Assert.Equal(rotation, camera.Node.Rotation);
        }
    }
}
