using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

/// <summary>
/// The drive camera round a bend: a car's travel turns through 90° in a second at 20 units a
/// second, then runs straight. Its speed tracker is written by the test, so only the camera's own
/// easing is measured, at several frame rates.
/// </summary>
public sealed class CameraFollowTests
{
    private const float Speed = 20f;

    /// <summary>The camera's look seen from above: degrees from +z towards +x.</summary>
    private static float Yaw(Vector3 look) => MathF.Atan2(look.X, look.Z) * Euler.Rad2Deg;

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void AfterABendTheCameraIsBehindTheCarWithinHalfASecondSmoothlyAndWithoutSwingingPast(float frameSeconds)
    {
        using var host = new DriveHost(frameSeconds);
        var car = new SceneObject("car");
        new SceneObject("part", car.Node).AddComponent<Item>();
        var tracker = car.AddComponent<SpeedTracker>();
        tracker.Enabled = false;
        var cam = new SceneObject("camera");
        cam.Node.Position = new Vector3(0f, 12.5f, -21.6f);
        cam.Node.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<CameraController>();
        camera.target = car.Node;
        camera.speedTracker = tracker;
        host.Frames();
        camera.desiredRotation = Euler.FromEuler(30f, 0f, 0f);
        camera.desiredDistance = 25f;
        camera.driveMode = true;

        void Step(float headingDegrees)
        {
            float h = headingDegrees * Euler.Deg2Rad;
            tracker.velocity = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * Speed;
            host.Frames();
        }
        int Frames(float seconds) => (int)MathF.Round(seconds / frameSeconds);

        for (int i = 0; i < Frames(2f); i++) Step(0f);
        Assert.InRange(Yaw(cam.Node.Forward), -1f, 1f);

        float lastYaw = Yaw(cam.Node.Forward), lastRate = 0f, largestRateStep = 0f;
        float Watch()
        {
            float yaw = Yaw(cam.Node.Forward);
            float rate = (yaw - lastYaw) / frameSeconds;
            // Counted per sixtieth of a second, so that every frame rate is held to the same bound.
            largestRateStep = MathF.Max(largestRateStep, MathF.Abs(rate - lastRate) * (1f / 60f) / frameSeconds);
            lastYaw = yaw;
            lastRate = rate;
            return yaw;
        }

        int bend = Frames(1f);
        for (int i = 1; i <= bend; i++)
        {
            Step(90f * i / bend);
            Watch();
        }
        float atEnd = 90f - Yaw(cam.Node.Forward);
        Assert.True(atEnd > 3f, $"only {atEnd:0.0}° behind at the bend's end: the camera does not ease at all");

        float afterHalfASecond = float.NaN, farthestPast = 0f;
        for (int i = 1; i <= Frames(2f); i++)
        {
            Step(90f);
            float lag = 90f - Watch();
            if (i == Frames(0.5f)) afterHalfASecond = lag;
            farthestPast = MathF.Max(farthestPast, -lag);
        }

        Assert.True(afterHalfASecond < 6f, $"{afterHalfASecond:0.0}° from behind the car half a second after the bend (from {atEnd:0.0}° at its end)");
        Assert.True(farthestPast < 0.5f, $"swung {farthestPast:0.0}° past the car's travel");
        // A jerk shows as a jump of the turn rate from one frame to the next.
        Assert.True(largestRateStep < 15f, $"the turn rate jumped by {largestRateStep:0.0}°/s in a frame");
        Assert.InRange(Vector3.Distance(Vector3.Zero, cam.Node.Position), 24.5f, 25.5f);
    }
}
