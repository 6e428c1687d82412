using BenchmarkDotNet.Attributes;
using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Platform;
using utils;

namespace Boltwork.Bench;

/// <summary>
/// One snap of a dragged cube against a car of 100 cubes set 2 units apart on a 10 × 10 grid
/// (600 free snap points), and leaving build mode with that car.
/// </summary>
[MemoryDiagnoser]
public class SnapBench
{
    private BuildBenchLevel level = null!;
    private CarBuilder builder = null!;

    /// <summary>Cubes side by side (all joined, 240 free points) instead of 2 units apart.</summary>
    public bool Joined { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level = new BuildBenchLevel(platformSide: 30f, cameraDistance: 20f, inHand: 1000);
        builder = level.Builder;
        float spacing = Joined ? 1f : 2f;
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
            {
                var part = ObjectCopier.Copy(level.Block, new Vector3((x - 4.5f) * spacing, 0.5f, (z - 4.5f) * spacing), Quaternion.Identity);
                CarBuildUtils.AddPartToCar(part, level.Car);
            }
        level.Host.RunFrames(2);
        builder.OnPartSelect(level.Block);
        level.Host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    /// <summary>The pointer near a cube's side: the first stage finds the pair.</summary>
    [Benchmark]
    public void SnapBesideABlock() => builder.SnapDraggable(new Vector3(1.8f, 0.2f, 1f), putOnGround: true);

    /// <summary>The pointer in a gap out of reach: both stages search every free point.</summary>
    [Benchmark]
    public void SnapWithNothingInReach() => builder.SnapDraggable(new Vector3(20f, 0.2f, 20f), putOnGround: true);
}

/// <summary>
/// Leaving build mode with the 100-cube car, spread (99 groups fall off) or joined (one group);
/// each iteration starts from the restored car.
/// </summary>
[MemoryDiagnoser]
public class SnapEndBuildBench
{
    private readonly SnapBench level = new();
    private CarBuilder builder = null!;

    [Params(false, true)]
    public bool Joined { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level.Joined = Joined;
        level.Setup();
        builder = SceneQuery.First<CarBuilder>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => level.Cleanup();

    [IterationSetup]
    public void Restore()
    {
        Engine.Current.RunFrame(1f / 60f);
        builder.StartBuild();
        Engine.Current.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void EndBuild() => builder.EndBuild();
}
