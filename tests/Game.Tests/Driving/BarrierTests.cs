/*
 * Builds a small level with one slanted barrier, assembles a boosted four-wheeled car from
 * catalogue parts and drives it into the barrier. The car goes straight first and is then steered
 * left along the wall, while the loop keeps the highest centre and the lowest upward tilt seen.
 * Both extremes are judged at the end, so a brief climb or tip in any frame fails the test.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Driving;

/// <summary>
/// A boosted car of the catalogue's parts driven into a course's barrier at an angle and steered along it:
/// a wheel pushed into the barrier has its ray start inside it, and the car must not stand on that
/// and climb over.
/// </summary>
public sealed class BarrierTests : IDisposable
{
    private readonly DriveHost host = new(1f / 60f);

    public void Dispose()
    {
        // The level id is static and would otherwise carry over into the next test.
        LevelManager.currentLevelId = null;
        host.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarSteeredAlongABarrierItHitStaysOnTheGround(bool largeWheels)
    {
        LevelManager.LoadScene = _ => { };
        GameTestHost.SeeAllHints();
        LevelRig.Build(new LevelPlan
        {
            Title = "walled field",
            BuildScenery = () =>
            {
                Scenery.Ground(400f, Scenery.Grass);
                // The block is 1.4 high and centred at 0.7, so it stands exactly on the ground.
                // Its 25° turn makes a car driving along +z meet it at a slant.
                Scenery.Piece("barrier block", new Vector3(0f, 0.7f, 30f), 25f * Euler.Deg2Rad, new Vector3(40f, 1.4f, 0.6f), Scenery.BarrierColour, solid: true);
            },
            StartingParts = Array.Empty<(string, int)>(),
        }, host.Run);
        host.Frames(2);
        var car = Car.Instance()!;
        var game = GameManager.Instance!;
        string wheel = largeWheels ? "wheel_large" : "wheel_small";
        float height = largeWheels ? 0.7f : 0.5f, outward = largeWheels ? 0.71f : 0.65f;
        Place(car, "long_block", new Vector3(0, height, 0.5f));
        Place(car, "block", new Vector3(0, height, -1f));
        Place(car, "cabin", new Vector3(0, height + 1f, 0f));
        Place(car, "booster", new Vector3(0, height, -1.9f));
        foreach (var z in new[] { -1f, 1f })
        {
            Place(car, wheel, new Vector3(outward, height, z));
            // The left wheels are the same part turned half round, so that they face outward too.
            Place(car, wheel, new Vector3(-outward, height, z), Euler.FromEuler(0f, 180f, 0f));
        }
        game.StartDriveMode();
        Assert.True(host.Host.RunUntil(() => game.driveController.driveEnabled, 600));

        host.Input.Hold(Key.Up);
        // An upright car has an up.y of 1, so the minimum starts there and can only fall.
        float highest = 0f, lowest = 1f;
        for (int i = 0; i < 360; i++)
        {
            // Two seconds straight ahead at sixty frames a second, then four with the steering
            // held left.
            if (i == 120) host.Input.Hold(Key.Left);
            host.Frames();
            highest = MathF.Max(highest, ObjectUtils.CalculateCentre(car.Node).Y);
            lowest = MathF.Min(lowest, car.Node.Up.Y);
        }
        host.Input.Let(Key.Up).Let(Key.Left);
        Assert.True(highest < 2f, $"climbed to {highest:0.00}");
        // An up.y of 0.8 is a lean of about 37°.
        Assert.True(lowest > 0.8f, $"tipped to up.y {lowest:0.00}");
    }

    private static void Place(Car car, string itemId, Vector3 local, Quaternion? rotation = null)
    {
        // The offset and turn are given relative to the car's body and brought into world space
        // before the copy is attached.
        var part = ObjectCopier.Copy(PartCatalogue.Get(itemId).ItemPrefab!, car.carBody!.TransformPoint(local), car.carBody.Rotation * (rotation ?? Quaternion.Identity));
        CarBuildUtils.AddPartToCar(part, car);
    }
}
