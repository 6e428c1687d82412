namespace ui;

/// <summary>
/// The time the tiles' pictures may take at the end of one frame. A picture starts only if the ones
/// already taken this frame, plus one more of the last one's cost, stay within the budget; the first
/// picture of a frame always starts, so every waiting tile gets its turn.
/// </summary>
public static class PictureBudget
{
    public const double FrameBudgetMs = 4.0;

    [ThreadStatic] private static long frame;
    [ThreadStatic] private static double spentMs;
    [ThreadStatic] private static double lastCostMs;

    /// <summary>Whether a picture may be taken now, in frame <paramref name="frameCount"/>.</summary>
    public static bool TryTakeTurn(long frameCount)
    {
        if (frame != frameCount)
        {
            frame = frameCount;
            spentMs = 0;
        }
        return spentMs == 0 || spentMs + lastCostMs <= FrameBudgetMs;
    }

    /// <summary>Counts a picture just taken.</summary>
    public static void Spent(double milliseconds)
    {
        spentMs += Math.Max(milliseconds, 1e-3);
        lastCostMs = milliseconds;
    }
}
