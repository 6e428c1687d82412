using BenchmarkDotNet.Attributes;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>
/// One physics step of a driven car with four wheels and two boosters on a level's ground (40
/// parts, and 500): a whole engine frame (drive, vehicle and wheel components, our physics layer,
/// the frame around it) against the library stepping the same bodies, held up by four bare
/// suspension rays.
/// </summary>
[MemoryDiagnoser]
public class DriveBench
{
    [Params(40, 500)]
    public int Parts { get; set; } = 40;

    private HeadlessHost host = null!;
    private DriveBenchCar.Built car = null!;
    private BareDriveWorld bare = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        DriveBenchCar.Ground();
        car = Parts >= 500 ? DriveBenchCar.BuildBig(new Vector3(0f, 0.6f, 0f)) : DriveBenchCar.Build(new Vector3(0f, 0.6f, 0f));
        host.RunFrames(50);
        car.Drive.driveEnabled = true;
        car.Input.steer = 1f;
        bare = new BareDriveWorld(car.Root);
        for (int i = 0; i < 200; i++)
        {
            EngineFrameWithOnePhysicsStep();
            bare.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareLibraryStep() => bare.Step();

    /// <summary>
    /// Four seconds forward with the boosters burning, four seconds back, turning all the while: the
    /// car brakes, reverses and stays on the ground however long the run.
    /// </summary>
    [Benchmark]
    public void EngineFrameWithOnePhysicsStep()
    {
        car.Input.throttle = (frame++ / 200) % 2 == 0 ? 0.6f : -0.6f;
        host.RunFrame();
    }
}
