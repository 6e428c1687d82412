using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.Vehicles;
using Boltwork.Game.Tests.Driving;
using utils;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>
/// A level built headless with a short car on its platform (a long block on four small wheels, as
/// players build it first), driven from "Go !" with keys as a person on a keyboard presses them.
/// </summary>
internal sealed class CourseCar : IDisposable
{
    public CourseCar(LevelPlan plan, float frameSeconds = 1f / 60f)
    {
        Host = new DriveHost(frameSeconds);
        Plan = plan;
        Host.OpenLevel(plan);
        Car = Boltwork.Game.Building.Car.Instance()!;
        Game = GameManager.Instance!;
        Course = CourseMap.Current!;
        Place("long_block", new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        foreach (var z in new[] { -0.5f, 0.5f })
        {
            Place("wheel_small", new Vector3(0.65f, 0.5f, z), Quaternion.Identity);
            Place("wheel_small", new Vector3(-0.65f, 0.5f, z), Euler.FromEuler(0f, 180f, 0f));
        }
    }

    public DriveHost Host { get; }
    public LevelPlan Plan { get; }
    public Car Car { get; }
    public GameManager Game { get; }
    public CourseMap Course { get; }
    public VehicleController Vehicle => Car.GetComponent<VehicleController>()!;
    public CarRecovery Recovery => Car.GetComponent<CarRecovery>()!;
    public Vector3 Centre => ObjectUtils.CalculateCentre(Car.Node);

    /// <summary>Times the driver pressed R (the car on its side, or stuck).</summary>
    public int Recovered { get; private set; }

    private void Place(string itemId, Vector3 local, Quaternion rotation)
    {
        var part = ObjectCopier.Copy(PartCatalogue.Get(itemId).ItemPrefab!, Car.carBody!.TransformPoint(local), Car.carBody.Rotation * rotation);
        CarBuildUtils.AddPartToCar(part, Car);
    }

    public void StartDriving()
    {
        Game.StartDriveMode();
        Assert.True(Host.Host.RunUntil(() => Game.driveController.driveEnabled, 600), "the countdown never ended");
    }

    /// <summary>
    /// Drives to the flag with the keyboard driver, at most <paramref name="seconds"/> of game time;
    /// returns the frames the car's centre spent off the road.
    /// </summary>
    public int DriveToTheFlag(float seconds)
    {
        var driver = new KeyboardDriver(Plan.Route, Centre);
        var body = Car.GetComponent<RigidBody>()!;
        float wheelbase = 1f, time = 0f;
        int offRoad = 0;
        for (int frame = 0; frame < seconds * 60f && Game.gameState != GameState.WIN; frame++)
        {
            float speed = Vehicle.ForwardSpeed;
            float lockAtSpeed = Vehicle.MaxSteerAngle / (1f + MathF.Abs(speed) / Vehicle.SteerHalvingSpeed);
            var keys = driver.Drive(time, new KeyboardDriver.Sight(Centre, Car.Node.Forward, speed, body.AngularVelocity.Y, Car.Node.Up.Y), lockAtSpeed, wheelbase);
            var stick = Car.GetComponent<InputManager>()!;
            stick.driveInputJoystick = null;
            stick.throttle = keys.Throttle;
            stick.steer = keys.Steer;
            if (keys.Recover) { Recovery.Recover(); Recovered++; }
            Host.Frames();
            time += 1f / 60f;
            if (!Course.IsPaved(Centre)) offRoad++;
            if (Environment.GetEnvironmentVariable("COURSE_TRACE") != null && frame % 30 == 0)
                TestContext.Current.TestOutputHelper?.WriteLine($"{time:0.0} {Centre} v {speed:0.0} keys {keys.Throttle},{keys.Steer} along {driver.Progress:0} yaw {MathF.Atan2(Car.Node.Forward.X, Car.Node.Forward.Z) * 57.3f:0} paved {Course.IsPaved(Centre)}");
        }
        return offRoad;
    }

    public void Dispose()
    {
        LevelManager.currentLevelId = null;
        Host.Dispose();
    }
}
