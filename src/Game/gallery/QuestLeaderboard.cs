using System.Globalization;
using System.Text;
using Boltwork.Gallery.Contract;
using Boltwork.Game.Accounts;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Models;
using Boltwork.Platform.Backend;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Gallery;

/// <summary>
/// Puts a finished quest run online: the car and the run's recorded inputs go to the service, which
/// counts the run only once it has replayed it. The panel says the run is being checked; a
/// <see cref="QuestRunWatch"/> follows it from then on and tells the player the verdict in a quiet
/// notice wherever they are by then, and on this panel (the rank and the level's top ten, or why the
/// run was not counted) while it still shows this run. Without the service the result stands as it
/// is: the panel says the board could not be reached and nothing else changes. Main thread.
/// </summary>
public sealed class QuestLeaderboard : Component
{
    public const int ShownTop = 10;
    public const string SendingText = "Sending your time...";
    public const string CheckingText = "Checking your run by replaying it...";
    public const string UnreachableText = "The online leaderboard could not be reached. Your time still counts here.";
    /// <summary>No run was recorded, or one too long for the service to take.</summary>
    public const string NotRecordedText = "This run was not recorded in full, so it cannot go online. Your time still counts here.";
    public const string StillCheckingText = "Your run is still waiting to be checked. It counts online once it is.";
    public const string RefusedText = "Your run was not counted online: ";

    public Label boardText = null!;

    /// <summary>The panel the text sits on: hidden until there is something to show.</summary>
    public SceneObject? panel;

    /// <summary>The level's recorder: its finished run goes with the time, for the service to verify by replay.</summary>
    public RunRecorder? recorder;

    [NotCopied] private QuestRunWatch? following;

    /// <summary>The watch of the run this panel shows, if it is still being checked.</summary>
    public QuestRunWatch? Following => following;

    public void SubmitAndShow(string level, GameStats stats, ModelData? car) =>
        Submit(level, (long)Math.Round(stats.playTime.TotalMilliseconds), car, recorder.Exists() ? recorder!.Finished : null);

    internal void Submit(string level, long timeMs, ModelData? car, RunRecording? run)
    {
        panel?.SetActive(true);
        // An earlier run still being checked is told by its notice; this panel shows the new one.
        following = null;
        boardText.Text = SendingText;
        if (BackendServices.Client is not ILeaderboardClient board || car is null || car.items.Count == 0)
        {
            boardText.Text = UnreachableText;
            return;
        }
        var packed = run is null ? null : RunCodec.Encode(run);
        if (packed is not { Length: <= RunCodec.MaxPackedBytes })
        {
            boardText.Text = NotRecordedText;
            return;
        }
        // The car the run was driven with, as drive mode began: the verifier checks the two agree.
        var carObject = BackendJson.ParseObject(run!.ModelText);
        var runText = Convert.ToBase64String(packed);
        var engine = Engine;
        AccountSession.Run((login, failed) => _ = board.SubmitQuestRun(new SubmitQuestRunRequest
        {
            Level = level, TimeMs = timeMs, Car = carObject, Run = runText, AuthenticationContext = login.AuthenticationContext,
        }, submitted =>
        {
            var watch = QuestRunWatch.Start(engine, board, level, submitted.RunId ?? "", login.AuthenticationContext, this.Exists() ? this : null);
            if (!this.Exists()) return;
            following = watch;
            boardText.Text = CheckingText;
        }, failed), Unreachable);
    }

    void Unreachable(BackendError error)
    {
        boardText.Text = UnreachableText;
        ModelsManager.LogServiceError("SubmitQuestRun", error);
    }

    /// <summary>The rank line, then one line per listed run, the player's own marked.</summary>
    internal static string FormatBoard(QuestRunStatus verified, GetLeaderboardResponse board, string? playerId)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Online rank {verified.Rank}, best {QuestRunWatch.Seconds(verified.BestTimeMs ?? 0)}");
        if (verified.Improved == true)
            text.Append(" (new best)");
        foreach (var entry in board.Entries)
        {
            var id = entry.PlayerEntity?.Id ?? "";
            var who = id == playerId ? "you" : id.Length > 6 ? id[..6] : id;
            text.Append('\n').Append(CultureInfo.InvariantCulture, $"{entry.Rank}. {QuestRunWatch.Seconds(entry.TimeMs)}  {who}");
        }
        return text.ToString();
    }
}
