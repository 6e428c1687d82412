using BenchmarkDotNet.Attributes;
using Boltwork.Platform;
using JWorld = Jitter2.World;

namespace Boltwork.Bench;

/// <summary>
/// One physics step of a car of 60 box shapes on four wheel colliders over 200 static boxes, through
/// the engine's physics and straight on the library.
/// </summary>
[MemoryDiagnoser]
public class PhysicsCarStepBench
{
    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;
    private PhysicsScenes.BareCar bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        (host, world) = PhysicsScenes.OursCar();
        bare = PhysicsScenes.BareCarScene();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        bare.World.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Bare() => bare.Step();

    [Benchmark]
    public void Engine()
    {
        host.Engine.MakeCurrent();
        world.PhysicsStep(PhysicsScenes.Step);
    }
}

/// <summary>One physics step of 300 loose boxes (kept awake) through the engine's physics and straight on the library.</summary>
[MemoryDiagnoser]
public class PhysicsBoxesStepBench
{
    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;
    private JWorld bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        (host, world) = PhysicsScenes.OursBoxes(300);
        bare = PhysicsScenes.BareBoxes(300);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Bare() => bare.Step(PhysicsScenes.Step, false);

    [Benchmark]
    public void Engine()
    {
        host.Engine.MakeCurrent();
        world.PhysicsStep(PhysicsScenes.Step);
    }
}
