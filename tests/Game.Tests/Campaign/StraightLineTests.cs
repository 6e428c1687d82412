/*
 * Builds a left-right mirrored car in code on flat ground and drives it with W held and no
 * steering input, for a small and a large wheel. The test places the parts, starts the drive,
 * waits until the controller accepts input, then measures how far the centre moved sideways. Order
 * matters: the parts must be on the car before StartDriveMode, and the start centre is read once
 * driving is enabled.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Tests.Driving;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Campaign;

/// <summary>A car built the same on both sides drives straight with the throttle alone.</summary>
public sealed class StraightLineTests
{
    private static LevelPlan Field => new()
    {
        Title = "field",
        BuildScenery = () => Scenery.Ground(1600f, Scenery.Grass),
        StartingParts = Array.Empty<(string, int)>(),
        Countdown = true,
    };

    [Theory]
    [InlineData("wheel_small", false, 0.65f, 0.5f)]
    [InlineData("wheel_large", true, 0.71f, 0.7f)]
    public void ASymmetricCarDriftsLessThanHalfAUnitOverFiftyWithTheThrottleAlone(string wheel, bool booster, float outward, float height)
    {
        using var host = new DriveHost(1f / 60f);
        host.OpenLevel(Field);
        var car = Car.Instance()!;
        // Turns a body-local offset and rotation into a world pose before copying the prefab. In
        // the product the local rotation applies first, then the body's.
        void Place(string itemId, Vector3 local, Quaternion rotation) =>
            CarBuildUtils.AddPartToCar(ObjectCopier.Copy(PartCatalogue.Get(itemId).ItemPrefab!, car.carBody!.TransformPoint(local), car.carBody.Rotation * rotation), car);
        Place("long_block", new Vector3(0f, height, 0f), Quaternion.Identity);
        Place("cabin", new Vector3(0f, height + 1f, 0f), Quaternion.Identity);
        if (booster) Place("booster", new Vector3(0f, height, -1.4f), Quaternion.Identity);
        // Two axles, at z -0.5 and 0.5. The left wheel is turned 180 degrees about y so it mirrors
        // the right one.
        foreach (var z in new[] { -0.5f, 0.5f })
        {
            Place(wheel, new Vector3(outward, height, z), Quaternion.Identity);
            Place(wheel, new Vector3(-outward, height, z), Euler.FromEuler(0f, 180f, 0f));
        }
        var game = GameManager.Instance!;
        game.StartDriveMode();
        Assert.True(host.Host.RunUntil(() => game.driveController.driveEnabled, 600));

        var start = ObjectUtils.CalculateCentre(car.Node);
        host.Input.Hold(Key.W);
        // Distance is measured along z alone, so sideways movement does not count towards the 50
        // units.
        Assert.True(host.Host.RunUntil(() => ObjectUtils.CalculateCentre(car.Node).Z - start.Z >= 50f, 60 * 20), "never covered 50 units");
        host.Input.Let(Key.W);
        float drift = ObjectUtils.CalculateCentre(car.Node).X - start.X;
        Assert.True(MathF.Abs(drift) <= 0.5f, $"drifted {drift:0.00} sideways");
        // A forward z above 0.999 allows a heading error of about 2.6 degrees, which catches a car
        // that turned without drifting far.
        Assert.True(car.Node.Forward.Z > 0.999f, $"turned to {car.Node.Forward}");
    }
}
