namespace Boltwork.Platform;

/// <summary>
/// The time pictures drawn on demand (tiles, thumbnails, and the work of building what they show)
/// may take in one frame; one per render system, so each run keeps its own. Work goes in small
/// pieces: a piece starts only if the time already spent this frame, plus what the piece is
/// expected to cost, stays within the budget. A piece expected to cost more than a whole budget
/// starts only at the beginning of a frame, alone, so that it still gets its turn.
/// </summary>
public sealed class PictureBudget
{
    public const double FrameBudgetMs = 4.0;

    /// <summary>The budget a frame (tests make it small to watch work spread over many frames).</summary>
    public double FrameMilliseconds { get; set; } = FrameBudgetMs;

    private readonly List<Component> queue = new();
    private long frame = long.MinValue;
    private double spentMs;
    private double lastCostMs;

    /// <summary>What a picture is expected to cost before one has been measured.</summary>
    public const double FirstPictureGuessMs = 3.0;

    /// <summary>Whether a picture like the last one may be taken now, in frame <paramref name="frameCount"/>.</summary>
    public bool TryTakeTurn(long frameCount) => Fits(frameCount, lastCostMs > 0 ? lastCostMs : FirstPictureGuessMs);

    /// <summary>Whether a piece of work expected to take <paramref name="expectedMs"/> may start now.</summary>
    public bool Fits(long frameCount, double expectedMs)
    {
        if (frame != frameCount)
        {
            frame = frameCount;
            spentMs = 0;
        }
        return spentMs + expectedMs <= FrameMilliseconds || (spentMs == 0 && expectedMs > FrameMilliseconds);
    }

    /// <summary>The time spent so far in frame <paramref name="frameCount"/> (0 once another frame has begun; benchmarks).</summary>
    public double SpentLastFrameMs(long frameCount) => frame == frameCount ? spentMs : 0;

    /// <summary>The time left in frame <paramref name="frameCount"/>.</summary>
    public double RemainingMs(long frameCount)
    {
        Fits(frameCount, 0);
        return Math.Max(0, FrameMilliseconds - spentMs);
    }

    /// <summary>Counts a picture just taken (its cost is what the next picture is expected to take).</summary>
    public void Spent(double milliseconds)
    {
        SpentOn(milliseconds);
        lastCostMs = milliseconds;
    }

    /// <summary>Counts a piece of other work just done.</summary>
    public void SpentOn(double milliseconds) => spentMs += Math.Max(milliseconds, 1e-3);

    /// <summary>
    /// Work that builds something to picture waits its turn, one at a time in the order asked: a
    /// page of big cars then builds, draws and takes away one car after another, instead of every
    /// car building at once and none getting to its picture.
    /// </summary>
    public void JoinQueue(Component who)
    {
        if (!queue.Contains(who)) queue.Add(who);
    }

    /// <summary>Whether <paramref name="who"/> is first in the queue; those gone or switched off before it give up their place.</summary>
    public bool IsFirst(Component who)
    {
        while (queue.Count > 0 && (!queue[0].Exists() || !queue[0].IsActiveAndEnabled)) queue.RemoveAt(0);
        return queue.Count > 0 && queue[0] == who;
    }

    public void LeaveQueue(Component who) => queue.Remove(who);
}
