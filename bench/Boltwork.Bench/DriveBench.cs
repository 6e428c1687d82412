using BenchmarkDotNet.Attributes;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>
/// One physics step of a driven 40-part car with four wheels and two boosters on a level's ground:
/// through the engine (components, physics layer, wheels, one frame around it) against the library
/// stepping the same bodies with four bare suspension rays.
/// </summary>
[MemoryDiagnoser]
public class DriveBench
{
    private HeadlessHost host = null!;
    private BareDriveWorld bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        DriveBenchCar.Ground();
        var car = DriveBenchCar.Build(new Vector3(0f, 0.6f, 0f));
        host.RunFrames(50);
        car.Drive.driveEnabled = true;
        car.Input.throttle = 0.5f;
        car.Input.steer = 1f; // circles on the ground for ever
        host.RunFrames(200);
        bare = new BareDriveWorld(car.Body);
        for (int i = 0; i < 250; i++) bare.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareLibraryStep() => bare.Step();

    [Benchmark]
    public void EngineFrameWithOnePhysicsStep() => host.RunFrame();
}
