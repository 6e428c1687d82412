using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>The drive camera keeps the car in view: over or short of scenery, never inside it nor so close the car overflows the picture, behind a reversing car, back behind it after the player looks round.</summary>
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

    /// <summary>A field with a tree's crown (drawn only, no collider) low over the platform, <paramref name="behind"/> units behind the car's centre: nearer to it than the camera may be pulled in.</summary>
    private static LevelPlan UnderACrown(float behind) => Walled(0.5f) with
    {
        BuildScenery = () =>
        {
            Scenery.Ground(1600f, Scenery.Grass);
            var crown = new SceneObject("crown");
            crown.Node.Position = new Vector3(0f, 2.6f, -behind);
            crown.AddComponent(new Renderer { Shape = MeshShape.Sphere, MeshSize = new Vector3(2.5f, 2.5f, 2.5f), Color = Scenery.Grass });
        },
    };

    [Theory]
    [InlineData(2f, true)]
    // Right over the car: no height clears it, and no place in front of it is outside it.
    [InlineData(0.3f, false)]
    public void ACrownTooCloseToPullInFrontOfNeverHasTheCameraInsideIt(float behind, bool seenPast)
    {
        using var drive = new CourseCar(UnderACrown(behind));
        var camera = CameraOf();
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                drive.Host.Frames();
                Assert.False(camera.blockers!.Contains(camera.Node.Position), $"the camera is inside the crown at {camera.Node.Position} ({i} frames on)");
            }
        }
        Watch(120);
        drive.Game.StartDriveMode();
        Watch(240);
        // It looks down on the car from over the crown, and sees it.
        if (seenPast) Assert.Null(camera.blockers!.FirstHit(drive.Centre, camera.Node.Position));
    }

    /// <summary>Whether every corner of every part of the car lies inside the camera's picture.</summary>
    private static bool WhollyInView(Camera camera, Car car)
    {
        var (w, h) = camera.ViewportSize;
        foreach (var mesh in car.GetComponentsInChildren<Renderer>())
            foreach (var x in new[] { -0.5f, 0.5f })
                foreach (var y in new[] { -0.5f, 0.5f })
                    foreach (var z in new[] { -0.5f, 0.5f })
                    {
                        var p = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, z), mesh.WorldMatrix));
                        if (p.Z < camera.NearPlane || p.X < 0f || p.X > w || p.Y < 0f || p.Y > h) return false;
                    }
        return true;
    }

    [Theory]
    [InlineData(2.6f)]
    [InlineData(4.4f)]
    public void DrivingUnderABeamAcrossTheRoadNeverCrowdsTheCarOutOfThePicture(float beamHeight)
    {
        using var drive = new CourseCar(Walled(0.5f) with
        {
            BuildScenery = () =>
            {
                Scenery.Ground(1600f, Scenery.Grass);
                // Drawn only, like a checkpoint's banner: the car passes under it, the camera's line to it does not.
                Scenery.Piece("beam", new Vector3(0f, beamHeight + 0.5f, 15f), 0f, new Vector3(10f, 1f, 0.6f), Scenery.Concrete);
            },
        });
        var camera = Camera.Main!;
        drive.StartDriving();
        drive.Host.Input.Hold(Key.Up);
        for (int i = 0; i < 240; i++)
        {
            drive.Host.Frames();
            Assert.True(WhollyInView(camera, drive.Car), $"part of the car is out of the picture at z {drive.Centre.Z:0.0}, the camera {Vector3.Distance(camera.Node.Position, drive.Centre):0.0} from it");
        }
        Assert.True(drive.Centre.Z > 30f, $"the car only came to z {drive.Centre.Z:0.0}");
        drive.Host.Input.Let(Key.Up);
    }

    [Theory]
    [InlineData(4.25f)]
    [InlineData(4.5f)]
    [InlineData(4.75f)]
    public void ABankJustBelowTheLineToTheCarsCentreDoesNotHideItsLowerHalf(float h)
    {
        // Walls about as high as the drive camera's own line to the car's centre where it passes them:
        // seen past the centre alone, the wall's top still covers the car's lower half.
        using var drive = new CourseCar(Walled(h));
        var camera = CameraOf();
        drive.StartDriving();
        drive.Host.Host.RunSeconds(2f);
        var eye = camera.Node.Position;
        Assert.Null(camera.blockers!.FirstHit(drive.Centre - new Vector3(0f, 0.5f, 0f), eye));
        Assert.InRange(Vector3.Distance(eye, drive.Centre), 24f, 26f);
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LookingRoundHoldsAMomentThenEasesBackBehindTheCarWhetherItDrivesOrStands(bool driving)
    {
        using var drive = new CourseCar(Walled(0.5f) with { BuildScenery = () => Scenery.Ground(1600f, Scenery.Grass) });
        var camera = CameraOf();
        drive.StartDriving();
        var input = drive.Host.Input;
        if (driving) input.Hold(Key.Up);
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
        if (!driving) Assert.True(drive.Vehicle.ForwardSpeed < 0.1f, $"the car moves at {drive.Vehicle.ForwardSpeed}");
        drive.Host.Host.RunSeconds(0.6f);
        Assert.True(Off() > turned * 0.7f, $"back to {Off():0}° at once");
        // Standing, nothing but the return itself turns the camera back.
        drive.Host.Host.RunSeconds(driving ? 2.5f : 3f);
        Assert.True(Off() < 8f, $"still {Off():0}° off the car's heading");
        input.Let(Key.Up);
    }
}
