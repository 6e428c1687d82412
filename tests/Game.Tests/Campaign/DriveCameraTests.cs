using System.Numerics;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>The drive camera keeps the car in view: over or short of scenery, behind a reversing car, back behind it after the player looks round.</summary>
public sealed class DriveCameraTests
{
    /// <summary>A field with a wall across the way behind the platform: low enough to see over, or so tall only a view from above clears it.</summary>
    private static LevelPlan Walled(float wallHeight) => new()
    {
        Title = "walled",
        BuildScenery = () =>
        {
            Scenery.Ground(1600f, Scenery.Grass);
            Scenery.Piece("wall", new Vector3(0f, wallHeight * 0.5f, -8f), 0f, new Vector3(30f, wallHeight, 2f), Scenery.Concrete, solid: true);
        },
        StartingParts = Array.Empty<(string, int)>(),
        Countdown = true,
    };

    private static CameraController CameraOf() => SceneQuery.First<CameraController>()!;

    [Theory]
    [InlineData(6f)]
    [InlineData(60f)]
    public void AWallBehindTheCarNeverComesBetweenItAndTheCamera(float wallHeight)
    {
        using var drive = new CourseCar(Walled(wallHeight));
        var camera = CameraOf();
        drive.StartDriving();
        for (int i = 0; i < 120; i++)
        {
            drive.Host.Frames();
            var eye = camera.Node.Position;
            Assert.Null(camera.blockers!.FirstHit(drive.Centre, eye));
            Assert.False(camera.blockers.Contains(eye), $"the camera is inside the wall at {eye}");
        }
        // It looks down from higher up, over the wall or from in front of it, still as far away as it likes to be.
        Assert.InRange(Vector3.Distance(camera.Node.Position, drive.Centre), 24f, 26f);
        Assert.True(camera.RaisedBy > (wallHeight < 10f ? 5f : 30f), $"raised by {camera.RaisedBy:0}°");
    }

    [Fact]
    public void ReversingTheCameraStaysBehindTheCarInsteadOfSwingingRound()
    {
        using var drive = new CourseCar(Walled(0.5f) with { BuildScenery = () => Scenery.Ground(1600f, Scenery.Grass) });
        drive.StartDriving();
        drive.Host.Input.Hold(Key.Down);
        drive.Host.Host.RunSeconds(2.5f);
        drive.Host.Input.Let(Key.Down);
        Assert.True(drive.Vehicle.ForwardSpeed < -3f, $"reversing at {drive.Vehicle.ForwardSpeed}");
        var look = Vector3.Normalize(Camera.Main!.Node.Forward with { Y = 0f });
        Assert.True(Vector3.Dot(look, drive.Car.Node.Forward) > 0.95f, $"the camera looks along {look}");
    }

    [Fact]
    public void LookingRoundWhileDrivingHoldsAMomentThenEasesBackBehindTheCar()
    {
        using var drive = new CourseCar(Walled(0.5f) with { BuildScenery = () => Scenery.Ground(1600f, Scenery.Grass) });
        var camera = CameraOf();
        drive.StartDriving();
        var input = drive.Host.Input;
        input.Hold(Key.Up);
        drive.Host.Host.RunSeconds(1f);
        // A drag across the picture turns the camera round the car.
        input.MoveTo(640, 360).Press();
        drive.Host.Frames();
        for (int i = 1; i <= 20; i++)
        {
            input.MoveTo(640 + i * 15, 360);
            drive.Host.Frames();
        }
        input.Release();
        drive.Host.Frames();
        float Off() => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(camera.Node.Forward with { Y = 0f }), Vector3.Normalize(drive.Car.Node.Forward with { Y = 0f })), -1f, 1f)) * 180f / MathF.PI;
        float turned = Off();
        Assert.True(turned > 30f, $"the drag turned the camera {turned:0}°");
        drive.Host.Host.RunSeconds(0.6f);
        Assert.True(Off() > turned * 0.7f, $"back to {Off():0}° at once");
        drive.Host.Host.RunSeconds(2.5f);
        Assert.True(Off() < 8f, $"still {Off():0}° off the car's heading");
        input.Let(Key.Up);
    }
}
