using System.Globalization;

namespace Boltwork.Game.Flow;

/// <summary>A course's stars: the flag reached, the par time beaten, and the third (a parts budget kept or every collectable found).</summary>
[Flags]
public enum CourseStars
{
    None = 0,
    Flag = 1,
    Par = 2,
    Third = 4,
    All = Flag | Par | Third,
}

/// <summary>One level's record: won at all, the fastest win, and for a quest the score of that win.</summary>
public readonly record struct LevelRecord(bool Won, TimeSpan? BestTime, double? BestScore);

/// <summary>
/// The player's records per level, in the preference store beside the unlock flags: "level." + id +
/// ".won" (1 once won) and "level." + id + ".bestTime" (the fastest win in whole milliseconds, as
/// text), and for a quest "level." + id + ".bestScore" (that win's score, as text). An entry that does
/// not read as such (another type, not a number, zero or less, beyond a day) counts as no record, and
/// the next win writes a sound one over it.
/// </summary>
public static class LevelRecords
{
    /// <summary>A time this long or longer cannot be a real run.</summary>
    public static readonly TimeSpan LongestTime = TimeSpan.FromDays(1);

    private static string WonKey(string levelId) => "level." + levelId + ".won";

    private static string BestTimeKey(string levelId) => "level." + levelId + ".bestTime";

    private static string BestScoreKey(string levelId) => "level." + levelId + ".bestScore";

    public static LevelRecord Get(string levelId)
    {
        var best = BestTime(levelId);
        return new(IsWon(levelId), best, best == null ? null : BestScore(levelId));
    }

    public static double? BestScore(string levelId)
    {
        string text = Preferences.GetString(BestScoreKey(levelId), "");
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double score)) return null;
        return double.IsFinite(score) && score > 0 ? score : null;
    }

    /// <summary>The store answers a value of another type with the default, so only a stored 1 counts.</summary>
    public static bool IsWon(string levelId) => Preferences.GetInt(WonKey(levelId), 0) == 1;

    public static TimeSpan? BestTime(string levelId)
    {
        string text = Preferences.GetString(BestTimeKey(levelId), "");
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ms) || ms <= 0 || ms >= LongestTime.TotalMilliseconds)
            return null;
        return TimeSpan.FromMilliseconds(ms);
    }

    /// <summary>Marks the level won and keeps the time if it beats the best; true when it is a new best (the first timed win too).</summary>
    public static bool RecordWin(string levelId, GameStats stats, bool scored)
    {
        var playTime = stats.playTime;
        Preferences.SetInt(WonKey(levelId), 1);
        bool isRecord = false;
        long ms = (long)Math.Round(playTime.TotalMilliseconds, MidpointRounding.AwayFromZero);
        if (ms > 0 && ms < LongestTime.TotalMilliseconds)
        {
            var best = BestTime(levelId);
            if (best == null || ms < best.Value.TotalMilliseconds)
            {
                Preferences.SetString(BestTimeKey(levelId), ms.ToString(CultureInfo.InvariantCulture));
                if (scored && double.IsFinite(stats.score)) Preferences.SetString(BestScoreKey(levelId), stats.score.ToString("R", CultureInfo.InvariantCulture));
                else Preferences.DeleteKey(BestScoreKey(levelId));
                isRecord = true;
            }
        }
        Preferences.Save();
        return isRecord;
    }

    private static string StarsKey(string levelId) => "level." + levelId + ".stars";

    /// <summary>
    /// The stars a campaign course has earned over all its runs, kept as "level." + id + ".stars":
    /// 1 for the flag, 2 for the par time, 4 for the third star, added up. Anything else stored
    /// there counts as none.
    /// </summary>
    public static CourseStars Stars(string levelId)
    {
        int stored = Preferences.GetInt(StarsKey(levelId), 0);
        return stored is >= 0 and <= (int)CourseStars.All ? (CourseStars)stored : CourseStars.None;
    }

    /// <summary>Adds the stars of one win to those kept; returns the ones this win earned for the first time.</summary>
    public static CourseStars RecordStars(string levelId, CourseStars earned)
    {
        var before = Stars(levelId);
        var now = before | (earned & CourseStars.All);
        if (now != before)
        {
            Preferences.SetInt(StarsKey(levelId), (int)now);
            Preferences.Save();
        }
        return now & ~before;
    }

    /// <summary>
    /// Forgets every level's record (won, best time, score, a course's stars) and every kept ghost, whatever the
    /// level; cars, unlocked levels, hints seen and settings stay. Saved at once.
    /// </summary>
    public static void ResetAll()
    {
        foreach (var key in Preferences.Keys)
        {
            bool record = key.StartsWith("level.", StringComparison.Ordinal)
                && (key.EndsWith(".won", StringComparison.Ordinal) || key.EndsWith(".bestTime", StringComparison.Ordinal) || key.EndsWith(".bestScore", StringComparison.Ordinal)
                    || key.EndsWith(".stars", StringComparison.Ordinal));
            if (record || key.StartsWith(GhostKeyPrefix, StringComparison.Ordinal)) Preferences.DeleteKey(key);
        }
        Preferences.Save();
    }

    /// <summary>The start of the keys under which the levels' ghosts are kept.</summary>
    public const string GhostKeyPrefix = "ghost.";

    /// <summary>
    /// A time as people read a result: "42.4 s" for 42.38 s, "1:02.4" from a minute on; the nearest
    /// tenth, an exact half up (59.96 s reads "1:00.0", and so does exactly a minute).
    /// </summary>
    public static string TimeText(TimeSpan time) => Tenths((Math.Max(0L, time.Ticks) + TicksPerTenth / 2) / TicksPerTenth);

    /// <summary>
    /// A running clock's time: whole tenths, cut rather than rounded, so a clock never shows a time that
    /// has not yet passed (59.96 s reads 59.9 s, exactly a minute 1:00.0).
    /// </summary>
    public static string ClockText(TimeSpan time) => Tenths(Math.Max(0L, time.Ticks) / TicksPerTenth);

    private const long TicksPerTenth = TimeSpan.TicksPerMillisecond * 100;

    private static string Tenths(long tenths)
    {
        var culture = CultureInfo.InvariantCulture;
        if (tenths < 600) return string.Create(culture, $"{tenths / 10}.{tenths % 10} s");
        long rest = tenths % 600;
        return string.Create(culture, $"{tenths / 600}:{rest / 10:00}.{rest % 10}");
    }
}
