using System.Diagnostics;
using Boltwork.Platform;

namespace Boltwork.Bench.LevelOne;

/// <summary>
/// A system that draws nothing and notes the time its draw turn comes: put between the game's
/// systems, it splits a window frame into the scene's and the UI's submission and the buffer swap.
/// </summary>
internal sealed class DrawMark : EngineSystem
{
    public long At { get; private set; }

    /// <summary>Bytes this thread had allocated when the turn came.</summary>
    public long Allocated { get; private set; }

    public override void Draw()
    {
        At = Stopwatch.GetTimestamp();
        Allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public static DrawMark After(Engine engine)
    {
        var mark = new DrawMark();
        engine.AddSystem(mark);
        return mark;
    }
}
