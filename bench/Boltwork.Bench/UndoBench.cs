using BenchmarkDotNet.Attributes;
using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>
/// Undo and redo of one placement on the 100-cube car of <see cref="SnapBench"/> (joined): each
/// rebuilds the whole car from its record, so this is what a press of Undo costs on a large car.
/// </summary>
[MemoryDiagnoser]
public class UndoBench
{
    private readonly SnapBench level = new() { Joined = true };
    private CarBuilder builder = null!;
    private BuildSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        level.Setup();
        builder = SceneQuery.First<CarBuilder>()!;
        session = SceneQuery.First<BuildSession>()!;
        builder.SnapDraggable(new Vector3(5.4f, 0.2f, 0f), putOnGround: true);
        Engine.Current.RunFrame(1f / 60f);
        Engine.Current.RunFrame(1f / 60f);
        if (!builder.TryPlaceDragged()) throw new InvalidOperationException("the bench's part could not be placed");
        Engine.Current.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Cleanup();

    [Benchmark]
    public void UndoThenRedo()
    {
        session.Undo();
        session.Redo();
        // The restored parts' destruction and the settle glide happen at frame ends, as in play.
        Engine.Current.RunFrame(1f / 60f);
    }
}
