using BenchmarkDotNet.Attributes;
using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Platform;
using utils;

namespace Boltwork.Bench;

/// <summary>
/// Undo then redo of one placement beside a joined car of 100 to 500 cubes: what one press of Undo
/// and one of Redo cost as the car grows. One part changes, whatever the car's size. The frame that
/// follows (destruction at its end, the settle glide) is run between measurements, not in them.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(5)]
[IterationCount(60)]
public class BuildScaleUndoBench
{
    private BuildBenchLevel level = null!;

    [Params(100, 250, 500)]
    public int Parts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level = new BuildBenchLevel();
        level.BuildCar(Parts, 1f);
        var beside = BuildBenchLevel.Slot(Parts - 1, Parts, 1f) + Vector3.UnitX;
        level.Builder.OnPartSelect(level.Block);
        level.Builder.SnapDraggable(beside, putOnGround: true);
        level.Host.RunFrames(2);
        if (!level.Builder.TryPlaceDragged()) throw new InvalidOperationException("the bench's part could not be placed");
        level.Host.RunFrames(40);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [IterationCleanup]
    public void Frame() => level.Host.RunFrame();

    [Benchmark]
    public void UndoThenRedo()
    {
        level.Session.Undo();
        level.Session.Redo();
    }
}

/// <summary>
/// Placing one cube at the side of a car of 100 to 500 cubes that is symmetric about its first
/// part, alone and in mirror mode (where its mirror image goes on the other side too): the
/// difference is what mirror mode adds to a placement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(5)]
[IterationCount(40)]
public class BuildScaleMirrorBench
{
    private BuildBenchLevel level = null!;
    private Vector3 beside;
    private int partsBefore;

    [Params(100, 500)]
    public int Parts { get; set; }

    [Params(false, true)]
    public bool Mirror { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level = new BuildBenchLevel();
        // Columns -c..c and as many rows as it takes; the middle of the first row goes on first.
        int columns = 2 * (int)MathF.Round(MathF.Sqrt(Parts) * 0.5f) + 1;
        int half = columns / 2;
        var slots = new List<Vector3>();
        for (int i = 0; slots.Count < Parts; i++)
        {
            int row = i / columns, column = i % columns - half;
            slots.Add(new Vector3(column, 0.5f, row));
        }
        slots.Sort((a, b) => (MathF.Abs(a.X) + a.Z).CompareTo(MathF.Abs(b.X) + b.Z));
        foreach (var slot in slots)
            CarBuildUtils.AddPartToCar(ObjectCopier.Copy(level.Block, slot, Quaternion.Identity), level.Car);
        level.Host.RunFrames(2);
        beside = new Vector3(half + 1, 0.5f, 0);
        SetMirror(Mirror);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    private void SetMirror(bool on) => level.Session.mirrorMode = on;

    [IterationSetup]
    public void HoldTheCubeBesideTheCar()
    {
        partsBefore = level.Car.carBody!.ChildCount;
        level.Builder.OnPartSelect(level.Block);
        level.Builder.SnapDraggable(beside, putOnGround: true);
        level.Host.RunFrames(2);
    }

    [IterationCleanup]
    public void TakeTheNewPartsOff()
    {
        var body = level.Car.carBody!;
        for (int i = body.ChildCount - 1; i >= partsBefore; i--)
        {
            level.Inventory.AddItem("block");
            body.GetChild(i).Owner.DestroyNow();
        }
        level.Host.RunFrames(2);
    }

    [Benchmark]
    public void PlaceTheCube()
    {
        if (!level.Builder.TryPlaceDragged()) throw new InvalidOperationException("the cube could not be placed");
    }
}
