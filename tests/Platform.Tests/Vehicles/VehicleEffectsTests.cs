/*
 * Drives a test car over flat ground and checks what its motion leaves behind: skid marks, dust,
 * engine pitch and the follow camera's place. The constructor builds ground, car and tyre effects
 * and lets the car settle, so each test starts from rest and only sets throttle and steering
 * before running frames. Marks are counted in the scene by object name. One test works on
 * SkidMarks directly, passing its own times.
 */
using System.Numerics;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Platform.Tests.Vehicles;

public sealed class VehicleEffectsTests : IDisposable
{
    private readonly TestHost host = new(0.02f);
    private readonly TestCar car;
    private readonly TireEffects tyres;

    public VehicleEffectsTests()
    {
        TestCar.FlatGround();
        car = new TestCar(new Vector3(0f, 0.8f, 0f));
        // Kept small so that a long slide runs past the limit and the reuse of marks is put to the
        // test.
        tyres = car.Root.AddComponent(new TireEffects { MaxMarks = 12 });
        // One second at 0.02 s a frame, in which the car, placed at height 0.8, drops onto its
        // wheels.
        host.Frames(50);
    }

    public void Dispose() => host.Dispose();

    private static int MarkCount() => SceneQuery.All<Renderer>().Count(r => r.Owner.Name == "skid mark");

    [Fact]
    public void RollingStraightLeavesNoMarksButSlidingThroughAFullLockTurnDoes()
    {
        // Three seconds of straight driving build up the speed that makes the tyres slide once the
        // wheel is turned.
        car.Vehicle.ThrottleInput = 1f;
        host.Frames(150);
        Assert.Equal(0, MarkCount());

        car.Vehicle.SteerInput = 1f;
        host.Frames(200);
        Assert.True(MarkCount() > 0);
        Assert.True(MarkCount() <= 12); // the ring reuses its oldest marks
        var mark = SceneQuery.All<Renderer>().First(r => r.Owner.Name == "skid mark");
        Assert.InRange(mark.Node.Position.Y, 0f, 0.05f); // on the ground
        Assert.Equal(tyres.TireWidth, mark.MeshSize.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnGrassASlidingTyreThrowsUpDustAndOnARoadPaintedOverItLeavesMarks(bool paintedRoad)
    {
        var ground = SceneQuery.All<BoxCollider>().First(c => c.Owner.Name == "ground");
        // The ground has only a collider so far; this renderer gives it the grass surface that
        // decides between dust and marks.
        ground.Owner.AddComponent(new Renderer { Surface = SurfacePattern.Grass, MeshSize = ground.Size, CastsShadows = false });
        // Answers yes for every point, so the road overrules the grass under the whole drive.
        if (paintedRoad) tyres.PavedAt = _ => true;
        car.Vehicle.ThrottleInput = 1f;
        host.Frames(150);
        car.Vehicle.SteerInput = 1f;
        host.Frames(200);
        if (paintedRoad)
        {
            Assert.True(MarkCount() > 0);
            // Dust may be missing altogether when no tyre has thrown any, so null counts as none.
            Assert.True(tyres.Dust == null || tyres.Dust.Alive == 0);
        }
        else
        {
            Assert.Equal(0, MarkCount());
            Assert.NotNull(tyres.Dust);
            Assert.True(tyres.Dust!.Alive > 0);
        }
    }

    [Fact]
    public void MarksFadeTowardsTheirGroundInFewColoursAndGoOnceFaded()
    {
        var asphalt = new Color4(0.3f, 0.31f, 0.34f);
        var marks = new SkidMarks(8, host.Engine);
        for (int i = 0; i < 4; i++) marks.Add(new Vector3(i, 0, 0), new Vector3(i, 0, 1), Axis.Up, 0.3f, time: 0f, groundColour: asphalt);
        Color4 Colour() => SceneQuery.All<Renderer>().First(r => r.Owner.Name == "skid mark").Color;
        var fresh = Colour();
        Assert.True(fresh.R < asphalt.R * 0.5f, "a fresh mark is dark");

        // The marks were made at time 0, so they are 7 s old out of a life of 10 s: lighter than
        // fresh, but no lighter than the asphalt.
        marks.Fade(7f, 10f);
        var old = Colour();
        Assert.InRange(old.R, fresh.R + 0.05f, asphalt.R);
        // Four marks of the same age must share a single colour.
        Assert.Single(SceneQuery.All<Renderer>().Where(r => r.Owner.Name == "skid mark").Select(r => r.Color).Distinct());

        marks.Fade(10.5f, 10f);
        Assert.Equal(0, marks.Count);
        Assert.Equal(0, MarkCount());
    }

    [Fact]
    public void MarksGoWithTheComponent()
    {
        car.Vehicle.ThrottleInput = 1f;
        host.Frames(150);
        car.Vehicle.SteerInput = 1f;
        host.Frames(100);
        Assert.True(MarkCount() > 0);
        // The marks are objects of their own in the scene, so destroying the component has to take
        // them along; the frame lets that happen.
        tyres.Destroy();
        host.Frames();
        Assert.Equal(0, MarkCount());
    }

    [Fact]
    public void EngineToneIsSilentHeadlessAndItsPitchRisesWithSpeed()
    {
        var audio = car.Root.AddComponent<VehicleAudio>();
        host.Frames();
        float idle = audio.Pitch;
        car.Vehicle.ThrottleInput = 1f;
        host.Frames(250);
        Assert.True(audio.Pitch > idle + 1f, $"pitch {idle:0.00} → {audio.Pitch:0.00}");
        audio.Destroy();
        host.Frames();
    }

    [Fact]
    public void FollowCameraSitsBehindAndAboveTheCarLookingAtIt()
    {
        var cam = new SceneObject("follow").AddComponent(new FollowCamera { Target = car.Root.Node, Distance = 8f, Height = 3f });
        car.Vehicle.ThrottleInput = 1f;
        host.Frames(300);
        var target = car.Root.Node.Position;
        var offset = cam.Node.Position - target;
        // Forward points ahead of the car, so a product below -5 puts the camera more than 5 units
        // behind it.
        Assert.True(Vector3.Dot(offset, car.Root.Node.Forward) < -5f, $"offset {offset}");
        Assert.InRange(offset.Y, 2f, 4f);
        // A cosine above 0.99 lets the view stray about 8 degrees from the car at most.
        Assert.True(Vector3.Dot(Vector3.Normalize(target - cam.Node.Position), cam.Node.Forward) > 0.99f);
    }
}
