namespace Boltwork.Game.Flow;

/// <summary>The time and score of a finished quest.</summary>
public sealed class GameStats
{
    /// <summary>Wall-clock time from the start of driving to the win.</summary>
    public TimeSpan playTime;

    /// <summary>15,000,000 divided by the milliseconds of <see cref="playTime"/>, fraction kept.</summary>
    public double score;

    public static GameStats ForPlayTime(TimeSpan playTime) => new()
    {
        playTime = playTime,
        // Divide first, then multiply: the stored scores were computed in this order.
        score = 15000.0 / playTime.TotalMilliseconds * 1000.0,
    };
}
