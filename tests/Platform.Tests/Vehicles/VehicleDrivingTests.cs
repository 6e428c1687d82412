/*
 * Drives a test car through the physics simulation and checks its speed, cornering, braking, rest,
 * wheel visuals and recovery. The test runner makes a new instance for each test case, so each
 * starts with its own host, flat ground and a car that has settled. Tests set the vehicle's
 * inputs, advance frames and measure the body; an input stays in force until it is changed. One
 * frame is 0.02 s, so 50 frames are one second.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Vehicles;

public sealed class VehicleDrivingTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the host exists before the ground
    /// and the car are created.
    /// </summary>
    private readonly TestHost host = new(0.02f);
    private readonly TestCar car;

    public VehicleDrivingTests()
    {
        TestCar.FlatGround();
        car = new TestCar(new Vector3(0f, 0.8f, 0f));
        host.Frames(50); // settle on the springs
    }

    public void Dispose() => host.Dispose();

    private float MaxTiltWhile(int frames)
    {
        float worst = 0f;
        // Advances one frame at a time so that a short peak in the tilt is not missed.
        for (int i = 0; i < frames; i++)
        {
            host.Frames();
            worst = MathF.Max(worst, car.Tilt);
        }
        return worst;
    }

    /// <summary>
    /// Leaves the throttle fully open, so tests that follow with steering keep driving under power,
    /// and a braking test has to close it first.
    /// </summary>
    private void ReachTopSpeed()
    {
        car.Vehicle.ThrottleInput = 1f;
        // Returns at the first frame with at least 14.4 units per second (0.9 × 16) and fails
        // after 500 frames.
        Assert.True(host.Host.RunUntil(() => car.Speed >= 0.9f * TestCar.SpeedLimit, 500),
            $"speed after 10 s: {car.Speed:0.00}");
    }

    [Fact]
    public void FullThrottleReachesNinetyPercentOfTheLimitWithinTenSecondsAndNoFurther()
    {
        ReachTopSpeed();
        host.Frames(250);
        // Five more seconds at full throttle may pass the limit of 16 by 2 % at most, which is
        // 16.32.
        Assert.InRange(car.Speed, 0.9f * TestCar.SpeedLimit, TestCar.SpeedLimit * 1.02f);
        Assert.True(MathF.Abs(car.Root.Node.Position.X) < 1.5f, $"drifted sideways to x = {car.Root.Node.Position.X:0.00}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FullLockAtTopSpeedStaysUpright(float steer)
    {
        ReachTopSpeed();
        float start = car.Root.Node.EulerAngles.Y;
        car.Vehicle.SteerInput = steer;
        float worst = MaxTiltWhile(250);
        Assert.True(worst < 30f, $"tilted {worst:0.0}°");
        // An upward component of 0.95 means the car ends within about 18° of level.
        Assert.True(car.Root.Node.Up.Y > 0.95f);
        float turned = Euler.Wrap(car.Root.Node.EulerAngles.Y - start);
        // The range is symmetric around 180 to suit both steering directions: a turn of 140° one
        // way reads as 140, the other way as 220.
        Assert.True(turned is > 30f and < 330f, $"turned only {turned:0.0}°"); // it really turned
    }

    [Fact]
    public void BrakeFromTopSpeedStopsWithinABoundedDistance()
    {
        ReachTopSpeed();
        var from = car.Root.Node.Position;
        car.Vehicle.ThrottleInput = 0f;
        car.Vehicle.BrakeInput = 1f;
        Assert.True(host.Host.RunUntil(() => MathF.Abs(car.Speed) < 0.05f, 500), "still rolling after 10 s of braking");
        float distance = Vector3.Distance(from, car.Root.Node.Position);
        // 14.4+ units per second at no less than 0.4 g comes to a stop within 27 units.
        Assert.True(distance < 27f, $"stopped after {distance:0.0}");
        Assert.True(car.Tilt < 15f);
    }

    /// <summary>From 30 units a second, the brakes and the stick pulled back against the motion both stop the car within about two seconds, straight and level.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BrakingFromThirtyStopsWithinAboutTwoSeconds(bool pullBack)
    {
        car.Vehicle.ThrottleInput = 1f;
        // One second of driving gets the wheels turning before the speed is raised.
        host.Frames(50);
        // Set directly on the body, because 30 is beyond the speed the drive allows.
        car.Body.Velocity = car.Root.Node.Forward * 30f;
        car.Vehicle.ThrottleInput = pullBack ? -1f : 0f;
        car.Vehicle.BrakeInput = pullBack ? 0f : 1f;
        int frames = 0;
        float worst = 0f;
        // Ends at 0.5 units per second, before a pulled-back stick can build up speed in reverse.
        // The 250 frame cap stops the loop if the car never slows.
        while (car.Speed > 0.5f && frames < 250)
        {
            host.Frames();
            frames++;
            worst = MathF.Max(worst, car.Tilt);
        }
        // 2.3 s is 115 frames, so losing 29.5 units per second takes an average of almost 13 per
        // second squared.
        Assert.True(frames * 0.02f <= 2.3f, $"took {frames * 0.02f:0.00} s");
        Assert.True(worst < 10f, $"pitched {worst:0.0}°");
        // Turns a heading of 0 to 360 into a signed angle, so 358° counts as −2° and not as a
        // large turn.
        Assert.True(MathF.Abs(car.Root.Node.EulerAngles.Y is var y && y > 180f ? y - 360f : y) < 5f, "slewed round while braking");
    }

    /// <summary>At top speed a full lock still turns the car hard (well over half a g) without it sliding away.</summary>
    [Fact]
    public void FullLockAtTopSpeedBitesWithoutSpinning()
    {
        ReachTopSpeed();
        float before = car.Root.Node.EulerAngles.Y;
        car.Vehicle.SteerInput = 1f;
        host.Frames(50);
        float turned = Euler.Wrap(car.Root.Node.EulerAngles.Y - before);
        Assert.InRange(turned, 30f, 90f); // degrees in a second: ~0.8 g at this speed, and no spin
        var v = car.Body.Velocity;
        // The share of the speed that points sideways: 0.25 matches a slip angle of about 14°.
        float slide = MathF.Abs(Vector3.Dot(v, car.Root.Node.Right)) / v.Length();
        Assert.True(slide < 0.25f, $"sliding sideways at {slide:0.00} of its speed");
        Assert.True(car.Speed > 0.7f * TestCar.SpeedLimit, $"scrubbed down to {car.Speed:0.0}");
    }

    [Fact]
    public void AtRestAfterADriveMovesLessThanAMillimetreASecond()
    {
        car.Vehicle.ThrottleInput = 1f;
        host.Frames(150);
        car.Vehicle.ThrottleInput = 0f;
        car.Vehicle.BrakeInput = 1f;
        host.Frames(250);
        // The brake is released, so the car has to stay put without it.
        car.Vehicle.BrakeInput = 0f;
        host.Frames(250); // 5 s at rest
        var before = car.Root.Node.Position;
        // Fifty frames are one second, so the distance moved is also the speed.
        host.Frames(50);
        float moved = Vector3.Distance(before, car.Root.Node.Position);
        Assert.True(moved < 0.001f, $"moved {moved * 1000f:0.000} mm in a second");
        Assert.True(car.Body.Velocity.Length() < 0.001f);
    }

    [Fact]
    public void ReverseBacksUpToTheReverseLimit()
    {
        // Lower than the forward limit of 16, so the test shows that reverse obeys its own
        // setting.
        car.Vehicle.MaxReverseSpeed = 6f;
        car.Vehicle.ThrottleInput = -1f;
        host.Frames(400);
        // Forward speed is negative in reverse, which puts the limit at the lower end of the
        // range.
        Assert.InRange(car.Speed, -6.1f, -5f);
    }

    [Fact]
    public void VisualWheelsFollowTheirCollidersAndSpinWhileDriving()
    {
        car.Vehicle.ThrottleInput = 1f;
        host.Frames(100);
        var wheel = car.Vehicle.Wheels[0];
        wheel.Collider!.GetWorldPose(out var position, out var rotation);
        Assert.True(Vector3.Distance(position, wheel.Visual!.Position) < 1e-3f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, wheel.Visual.Rotation)) > 0.9999f);
        // With a radius of 0.42, 100 rpm corresponds to about 4.4 units per second.
        Assert.True(wheel.Collider.Rpm > 100f, $"rpm {wheel.Collider.Rpm:0}");
    }

    [Fact]
    public void RecoverSetsARolledCarUprightAboveWhereItLay()
    {
        // Half a turn around the forward axis puts the car on its roof; the added yaw keeps it
        // from lining up with the world axes.
        car.Root.Node.Rotation = Quaternion.CreateFromAxisAngle(Axis.Forward, MathF.PI) * Quaternion.CreateFromAxisAngle(Axis.Up, 0.5f);
        car.Root.Node.Position = new Vector3(3f, 1.2f, 4f);
        host.Frames(100);
        Assert.True(car.Root.Node.Up.Y < -0.5f); // lying on its roof
        car.Vehicle.Recover();
        // Checked before a frame runs, so Recover itself must set the pose and clear the velocity.
        Assert.True(car.Root.Node.Up.Y > 0.999f);
        Assert.Equal(Vector3.Zero, car.Body.Velocity);
        var set = car.Root.Node.Position;
        Assert.InRange(set.Y, 0.6f, 1.3f); // wheels hanging out just clear of the ground
        host.Frames(100);
        Assert.True(car.Root.Node.Up.Y > 0.99f);
        var p = car.Root.Node.Position;
        // The car may settle on its springs but must not wander more than 0.3 units along either
        // ground axis.
        Assert.True(MathF.Abs(p.X - set.X) < 0.3f && MathF.Abs(p.Z - set.Z) < 0.3f);
        Assert.True(car.Body.Velocity.Length() < 0.01f);
    }
}
