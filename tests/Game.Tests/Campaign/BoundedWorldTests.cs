/*
 * Checks that a car outside its level is brought back, and that levels are closed in. The recovery
 * tests open a course, start driving, set the car down somewhere by hand and let simulated time
 * run before reading its place and facing. The course map decides what counts as lost, and the
 * last checkpoint passed decides where a lost car returns to. The last test only opens levels and
 * measures their scenery against the play area.
 */
using System.Numerics;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Tests.Driving;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>Every level is fenced, and a car that leaves it comes back to the road within a second, facing along it, the camera behind it.</summary>
public sealed class BoundedWorldTests
{
    /// <summary>Where a car may get to: past the fence, into the creek, down off the raised road, through the world.</summary>
    public static TheoryData<string> Escapes() => ["past the fence", "into the water", "off the raised road", "below the world"];

    /// <summary>
    /// PlayMax is a flat pair whose Y is the world's z, so the first place is 6 units outside in x
    /// and still within the area in z. The last arm takes the remaining name, a point 8 units below
    /// zero.
    /// </summary>
    private static Vector3 PlaceOf(string escape, CourseCar drive) => escape switch
    {
        "past the fence" => new Vector3(drive.Course.PlayMax.X + 6f, 1f, drive.Course.PlayMax.Y - 30f),
        "into the water" => new Vector3(60f, 0.6f, 224f),
        "off the raised road" => new Vector3(67f, 0.6f, 240f),
        _ => new Vector3(30f, -8f, 30f),
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void ACarThatLeavesTheLevelIsBackAtTheLastCheckpointFacingAlongTheRoadWithinASecond(string escape)
    {
        using var drive = new CourseCar(Scenes.PlanOfLevel("Leap Creek")!);
        drive.StartDriving();
        var gate = drive.Course.Checkpoints[1];
        // Set down 1.5 below the gate's centre and given ten frames, the car passes this
        // checkpoint. The return can be judged only once LastPassed is 1, as the next check makes
        // sure.
        drive.Car.Node.SetPositionAndRotation(gate.Node.Position with { Y = gate.Node.Position.Y - 1.5f }, gate.Node.Rotation);
        drive.Host.Frames(10);
        Assert.Equal(1, drive.Course.LastPassed);

        // Thrown there facing across the road, as after a crash.
        drive.Car.Node.SetPositionAndRotation(PlaceOf(escape, drive), Quaternion.CreateFromAxisAngle(Axis.Up, 1.6f));
        drive.Host.Host.RunSeconds(1f);

        var centre = drive.Centre;
        // Exactly one return: the place where the car is put down must not count as lost again
        // within the second.
        Assert.Equal(1, drive.Recovery.returns);
        // Heights are set to zero because the gate's centre is above the road; only the distance
        // along the ground counts.
        Assert.True(Vector3.Distance(centre with { Y = 0f }, gate.Node.Position with { Y = 0f }) < 2f, $"put down at {centre}");
        Assert.True(drive.Course.IsPaved(centre) && !drive.Course.IsLost(centre));
        // A dot product above 0.98 allows about 11 degrees off the road's direction. The car was
        // left at about 92 degrees, so it cannot pass without being turned.
        Assert.True(Vector3.Dot(drive.Car.Node.Forward, gate.Node.Forward) > 0.98f, "not facing along the road");
        Assert.True(drive.Car.Node.Up.Y > 0.98f);
        var look = Camera.Main!.Node.Forward with { Y = 0f };
        // The look is flattened, since the camera may tilt down, and has to be normalised again or
        // the lost length would lower the dot product. 0.95 allows about 18 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(look), gate.Node.Forward) > 0.95f, $"the camera looks along {look}");
    }

    [Fact]
    public void FlyingOverTheCreekIsNotFallingIntoIt()
    {
        using var drive = new CourseCar(Scenes.PlanOfLevel("Leap Creek")!);
        drive.StartDriving();
        // The same spot over the creek is judged at two heights: 4.5 is a jump, 0.6 is in the
        // water. The car's own starting place must not be lost either.
        Assert.False(drive.Course.IsLost(new Vector3(60f, 4.5f, 224f)));
        Assert.True(drive.Course.IsLost(new Vector3(60f, 0.6f, 224f)));
        Assert.False(drive.Course.IsLost(drive.Centre));
    }

    [Fact]
    public void OnTheRoadRTurnsACarFacingBackwardsToFaceAlongTheRoad()
    {
        using var drive = new CourseCar(Scenes.PlanOfLevel("Pebble Hill")!);
        drive.StartDriving();
        var onRoad = CourseBuilder.OnRoad(CourseBuilder.PathOf(Boltwork.Game.Campaign.CourseCatalogue.Find("Pebble Hill")!), 60f, 0f);
        // Half a turn leaves the car facing -z, one unit above the road; the frames that follow
        // let it drop before the recovery is asked for.
        drive.Car.Node.SetPositionAndRotation(onRoad + new Vector3(0f, 1f, 0f), Quaternion.CreateFromAxisAngle(Axis.Up, MathF.PI));
        drive.Host.Frames(30);
        drive.Recovery.Recover();
        drive.Host.Host.RunSeconds(0.5f);
        Assert.True(drive.Car.Node.Forward.Z > 0.98f, $"facing {drive.Car.Node.Forward}");
        // The car must be turned where it stands: this distance would fail if it were taken back
        // to a checkpoint farther off.
        Assert.True(Vector3.Distance(drive.Centre with { Y = 0f }, onRoad with { Y = 0f }) < 1.5f);
        var look = Vector3.Normalize(Camera.Main!.Node.Forward with { Y = 0f });
        Assert.True(look.Z > 0.98f, $"the camera looks along {look}");
    }

    [Theory]
    [InlineData("Level 1")]
    [InlineData("Quest1")]
    [InlineData("Sandbox")]
    [InlineData("Downtown Dash")]
    public void EveryLevelIsFencedWithItsHillsOutOfTheCamerasReach(string id)
    {
        using var host = new DriveHost();
        host.OpenLevel(Scenes.PlanOfLevel(id)!);
        var course = CourseMap.Current!;
        Assert.True(course.HasPlayArea);
        Assert.Contains(SceneQuery.All<Collider>(), c => c.Owner.Name == "fence wall");
        // The hills' near sides are farther from the fence than the camera ever is from the car.
        var camera = SceneQuery.First<CameraController>()!;
        foreach (var hill in SceneQuery.All<Renderer>().Where(r => r.Owner.Name == "hill"))
        {
            var box = hill.Bounds;
            // Each term is the gap beyond one side of the play area, negative when the box does
            // not lie wholly past that side, and the largest one counts. With PlayMax.X at 100 and
            // a box starting at x = 180 the gap is 80. For a hill off a corner this is never more
            // than the true distance, so the check errs on the strict side.
            float outside = MathF.Max(MathF.Max(course.PlayMin.X - box.Max.X, box.Min.X - course.PlayMax.X), MathF.Max(course.PlayMin.Y - box.Max.Z, box.Min.Z - course.PlayMax.Y));
            Assert.True(outside > camera.distanceMax, $"a hill {outside:0} from the fence");
        }
    }
}
