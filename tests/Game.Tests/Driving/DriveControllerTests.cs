/*
 * Feeds a DriveController through an InputManager whose throttle and steer the tests write
 * directly, and reads the results from a vehicle, booster flames and wheel bodies. No joystick is
 * assigned, so the written values stay until a test changes them. The vehicle's speed is scripted
 * and the wheel bodies only record torque, which makes each expected number depend on the
 * controller's arithmetic and not on physics. Each test sets its inputs, runs frames, then reads
 * the outputs.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Platform;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Game.Tests.Driving;

public sealed class DriveControllerTests : IDisposable
{
    /// <summary>
    /// Lets a test claim any forward speed, such as rolling back at -3, without moving the car.
    /// </summary>
    private sealed class ScriptedVehicle : VehicleController
    {
        public float Speed;
        public override float ForwardSpeed => Speed;
    }

    /// <summary>
    /// Keeps each torque in call order and does not pass it to the base class, so the wheel is
    /// never turned by it.
    /// </summary>
    private sealed class TorqueProbe : RigidBody
    {
        public readonly List<Vector3> Torques = new();
        public override void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Torques.Add(torque);
    }

    private readonly DriveHost host = new();
    private readonly SceneObject car;
    private readonly DriveController drive;
    private readonly InputManager input;
    private readonly ScriptedVehicle vehicle;

    public DriveControllerTests()
    {
        car = new SceneObject("car");
        car.AddComponent<RigidBody>();
        vehicle = car.AddComponent<ScriptedVehicle>();
        input = car.AddComponent<InputManager>();
        // The controller is added last, so the body, vehicle and input are already on the object
        // when the first frame runs.
        drive = car.AddComponent<DriveController>();
        host.Frames();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The flame starts switched off, so one found lit later was lit by the controller. The booster
    /// is put in the controller's list by hand, since no car is built here.
    /// </summary>
    private Booster AddBooster(string name)
    {
        var obj = new SceneObject(name, car.Node);
        var booster = obj.AddComponent<Booster>();
        booster.flame = new SceneObject("flame", obj.Node);
        booster.flame.SetActive(false);
        drive.boosters.Add(booster);
        return booster;
    }

    [Fact]
    public void StickForwardWhileRollingBackAlternatesBrakingAndDriving()
    {
        drive.driveEnabled = true;
        input.throttle = 1f;
        host.Frames(); // drives: throttle 1 held by the vehicle
        Assert.Equal(1f, vehicle.ThrottleInput);

        // The throttle left by the frame before decides the phase: it was 1, so the first frame
        // rolling back brakes and clears it, the second drives again, and so on.
        vehicle.Speed = -3f;
        var seen = new List<(float throttle, float brake)>();
        for (int i = 0; i < 4; i++)
        {
            host.Frames();
            seen.Add((vehicle.ThrottleInput, vehicle.BrakeInput));
        }
        Assert.Equal(new[] { (0f, 1f), (1f, 0f), (0f, 1f), (1f, 0f) }, seen);

        vehicle.Speed = 2f;
        host.Frames(2);
        Assert.Equal((1f, 0f), (vehicle.ThrottleInput, vehicle.BrakeInput));
    }

    [Fact]
    public void StickBackReversesWithoutBoosting()
    {
        var booster = AddBooster("booster");
        drive.driveEnabled = true;
        input.throttle = -0.7f;
        host.Frames(2);
        Assert.Equal(-0.7f, vehicle.ThrottleInput);
        Assert.Equal(0f, vehicle.BrakeInput);
        Assert.False(booster.flame!.ActiveSelf);
    }

    /// <summary>
    /// 0.5 to the fourth is 0.0625; an even power loses the sign, so it has to be put back for
    /// -0.5. Small deflections steer gently while full stick still gives full lock.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.0625f)]
    [InlineData(-0.5f, -0.0625f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void SteeringCurveIsTheSignedFourthPower(float stick, float expected)
    {
        drive.driveEnabled = true;
        input.steer = stick;
        host.Frames();
        Assert.Equal(expected, vehicle.SteerInput, 6);
    }

    [Fact]
    public void DisabledFullDeflectionLeavesInputsZeroAndFlamesOff()
    {
        var booster = AddBooster("booster");
        // Flame and inputs start out set, so finding them off and zero shows that the controller
        // clears them and doesn't merely skip its work.
        booster.flame!.SetActive(true);
        vehicle.SteerInput = 0.25f;
        vehicle.ThrottleInput = 0.8f;
        vehicle.BrakeInput = 1f;
        drive.driveEnabled = false;
        input.throttle = 1f;
        input.steer = 1f;
        host.Frames(3);
        Assert.Equal(0f, vehicle.ThrottleInput);
        Assert.Equal(0f, vehicle.BrakeInput);
        Assert.Equal(0.25f, vehicle.SteerInput); // steering is left alone
        Assert.False(booster.flame.ActiveSelf);
    }

    [Fact]
    public void HalfStickWithTwoBoostersShowsBothFlames()
    {
        var a = AddBooster("a");
        var b = AddBooster("b");
        drive.driveEnabled = true;
        input.throttle = 0.5f;
        host.Frames();
        Assert.True(a.flame!.ActiveSelf);
        Assert.True(b.flame!.ActiveSelf);

        input.throttle = 0f;
        host.Frames();
        Assert.False(a.flame.ActiveSelf);
        Assert.False(b.flame.ActiveSelf);
    }

    /// <summary>
    /// The list passed in decides the side the wheel counts for; the hinge and its axis are the
    /// same on both.
    /// </summary>
    private static TorqueProbe AddHingedWheel(List<HingeJoint> list, Vector3 axis)
    {
        var wheel = new SceneObject("hinged wheel");
        var body = wheel.AddComponent<TorqueProbe>();
        wheel.AddComponent(new WheelMotorProperties { power = 100f, maxSpeed = 12f });
        list.Add(wheel.AddComponent(new HingeJoint { Axis = axis }));
        return body;
    }

    /// <summary>
    /// With power 100, throttle 0.8 and steer 0.3, the right wheel gets -(0.8 - 0.3) * 100 = -50
    /// and the left (0.8 + 0.3) * 100 = 110. The sum is not capped at the power, and steer enters
    /// as it is, without the fourth-power curve.
    /// </summary>
    [Theory]
    [InlineData(true, 0.8f, 0.3f, -50f, 110f)]  // right side turns -(t - s), left side t + s, times the power
    [InlineData(true, 0.5f, -0.5f, -100f, 0f)]
    [InlineData(false, 1f, 1f, 0f, 0f)]         // disabled: no torque
    public void HingedWheelsAreDrivenAboutTheirAxlesBySideAndStick(bool enabled, float throttle, float steer, float right, float left)
    {
        var rightWheel = AddHingedWheel(drive.rightThrottleWheels, Axis.Right);
        var leftWheel = AddHingedWheel(drive.leftThrottleWheels, Axis.Right);
        drive.driveEnabled = enabled;
        input.throttle = throttle;
        input.steer = steer;

        host.Frames();

        // Last needs at least one recorded torque, so the disabled row expects a torque of zero to
        // be applied, not that no call is made. The speed limit is set in that row as well.
        Assert.Equal(new Vector3(right, 0f, 0f), rightWheel.Torques.Last());
        Assert.Equal(new Vector3(left, 0f, 0f), leftWheel.Torques.Last());
        Assert.Equal(12f, rightWheel.MaxAngularVelocity);
        Assert.Equal(12f, leftWheel.MaxAngularVelocity);
    }

    /// <summary>
    /// Without WheelMotorProperties there is no power to use, and the wheel must get no torque call
    /// at all, not even a zero one.
    /// </summary>
    [Fact]
    public void AHingedWheelWithoutMotorSettingsIsLeftAlone()
    {
        var wheel = new SceneObject("bare hinge");
        var body = wheel.AddComponent<TorqueProbe>();
        drive.rightThrottleWheels.Add(wheel.AddComponent(new HingeJoint { Axis = Axis.Right }));
        drive.driveEnabled = true;
        input.throttle = 1f;

        host.Frames();

        Assert.Empty(body.Torques);
    }
}
