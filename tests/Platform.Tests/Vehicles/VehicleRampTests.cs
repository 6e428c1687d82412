/*
 * Checks that a car at full throttle climbs ramps of two slopes and drives on beyond them, with a
 * new host for each case.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Vehicles;

public sealed class VehicleRampTests : IDisposable
{
    private readonly TestHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(14f, 3f)]   // the steepest ramp of the levels
    [InlineData(10f, 2.2f)]
    public void FullThrottleClimbsTheLevelsRamps(float run, float height)
    {
        TestCar.FlatGround();
        TestCar.Ramp(new Vector3(0f, 0f, 10f), 10f, run, height);
        var car = new TestCar(new Vector3(0f, 0.8f, 0f));
        host.Frames(50);
        car.Vehicle.ThrottleInput = 1f;
        // For the first case the goal is z = 10 + 14 + 5 = 29.
        Assert.True(host.Host.RunUntil(() => car.Root.Node.Position.Z > 10f + run + 5f, 750),
            $"stuck at z = {car.Root.Node.Position.Z:0.0}");
        // Reaching z alone could also mean driving past the ramp at ground level; the height rules
        // that out.
        Assert.True(car.Root.Node.Position.Y > height);
    }
}
