using System.Globalization;
using Boltwork.Game.Gallery;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>Shows a finished quest's time and score on its view; its retry button starts the level's build mode again.</summary>
public sealed class QuestScoreDialog : Component
{
    public Label timeText = null!;
    public Label scoreText = null!;

    /// <summary>The online board beside the result; null where the level has none.</summary>
    public QuestLeaderboard? leaderboard;

    /// <summary><paramref name="submitOnline"/>: the run goes to the online board (not for a run that sets no record).</summary>
    public void Show(GameStats stats, bool submitOnline = true)
    {
        timeText.Text = FormatTime(stats.playTime);
        scoreText.Text = FormatScore(stats.score);
        ScreenView.Show(Owner);
        if (submitOnline) leaderboard?.SubmitAndShow(LevelManager.currentLevelId ?? "", stats, GameManager.Instance?.carBuilder?.car?.Save());
        else leaderboard?.panel?.SetActive(false);
    }

    /// <summary>Hiding the dialog is left to the button's own settings.</summary>
    public void RetryQuest() => GameManager.Instance!.StartBuildMode();

    /// <summary>The run's whole seconds, however many minutes it took (75 seconds read "75s").</summary>
    internal static string FormatTime(TimeSpan playTime) =>
        ((long)Math.Floor(playTime.TotalSeconds)).ToString(CultureInfo.InvariantCulture) + "s";

    /// <summary>The nearest whole number, an exact half to the even neighbour, without digit grouping.</summary>
    internal static string FormatScore(double score) => Math.Round(score, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture);
}
