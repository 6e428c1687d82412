namespace Boltwork.Platform;

/// <summary>
/// The time pictures drawn on demand (tiles, thumbnails) may take at the end of one frame; one per
/// render system, so each run keeps its own. A picture starts only if the ones already taken this
/// frame, plus one more of the last one's cost, stay within the budget; the first picture of a frame
/// always starts, so every waiting tile gets its turn.
/// </summary>
public sealed class PictureBudget
{
    public const double FrameBudgetMs = 4.0;

    private long frame = long.MinValue;
    private double spentMs;
    private double lastCostMs;

    /// <summary>Whether a picture may be taken now, in frame <paramref name="frameCount"/>.</summary>
    public bool TryTakeTurn(long frameCount)
    {
        if (frame != frameCount)
        {
            frame = frameCount;
            spentMs = 0;
        }
        return spentMs == 0 || spentMs + lastCostMs <= FrameBudgetMs;
    }

    /// <summary>Counts a picture just taken.</summary>
    public void Spent(double milliseconds)
    {
        spentMs += Math.Max(milliseconds, 1e-3);
        lastCostMs = milliseconds;
    }
}
