using System.Collections;
using System.Globalization;
using Boltwork.Gallery.Contract;
using Boltwork.Game.Models;
using Boltwork.Platform.Backend;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Gallery;

/// <summary>
/// Follows one submitted quest run until the service has replayed it, on an object of its own kept
/// across scene loads: the verdict comes as a quiet notice wherever the player has gone meanwhile
/// (back to build mode, another level, the level list), and on the result's board while that board
/// still shows this run. Ends itself once it has told. Main thread.
/// </summary>
public sealed class QuestRunWatch : Component
{
    /// <summary>How often the service is asked whether the run is checked, and for how long.</summary>
    public const float CheckEverySeconds = 1f;
    public const int MostChecks = 120;

    public const string VerifiedPrefix = "Your run is verified: ";

    private ILeaderboardClient board = null!;
    private string level = "";
    private string runId = "";
    private AuthenticationContext? login;
    private QuestLeaderboard? shownOn;

    /// <summary>Starts following <paramref name="runId"/>; <paramref name="shownOn"/> is the board that showed it sent.</summary>
    public static QuestRunWatch Start(Engine engine, ILeaderboardClient board, string level, string runId, AuthenticationContext? login, QuestLeaderboard? shownOn)
    {
        var obj = new SceneObject("quest run watch", engine);
        engine.KeepAcrossLoads(obj);
        var watch = obj.AddComponent(new QuestRunWatch());
        watch.board = board;
        watch.level = level;
        watch.runId = runId;
        watch.login = login;
        watch.shownOn = shownOn;
        watch.StartRoutine(watch.Follow());
        return watch;
    }

    private IEnumerator Follow()
    {
        for (var check = 0; check < MostChecks; check++)
        {
            yield return new WaitRealSeconds(CheckEverySeconds);
            QuestRunStatus? status = null;
            BackendError? error = null;
            _ = board.GetQuestRun(new GetQuestRunRequest { RunId = runId, AuthenticationContext = login }, s => status = s, e => error = e);
            yield return new WaitUntil(() => status is not null || error is not null);
            if (error is not null)
            {
                Unreachable(error);
                yield break;
            }
            if (status!.State == QuestRunStates.Pending)
                continue;
            if (status.State != QuestRunStates.Verified)
            {
                var why = QuestLeaderboard.RefusedText + (status.Reason ?? status.Refusal ?? "it could not be checked.");
                Tell(why, NoticeKind.Problem, why);
                yield break;
            }
            var verified = VerifiedNotice(status);
            GetLeaderboardResponse? top = null;
            _ = board.GetLeaderboard(new GetLeaderboardRequest { Level = level, Count = QuestLeaderboard.ShownTop, AuthenticationContext = login }, got => top = got, e => error = e);
            yield return new WaitUntil(() => top is not null || error is not null);
            // The board's list is a nicety: the verdict stands without it.
            Tell(verified, NoticeKind.Done, error is null ? QuestLeaderboard.FormatBoard(status, top!, login?.EntityId) : verified);
            yield break;
        }
        Tell(QuestLeaderboard.StillCheckingText, NoticeKind.Info, QuestLeaderboard.StillCheckingText);
    }

    private void Unreachable(BackendError error)
    {
        ModelsManager.LogServiceError("GetQuestRun", error);
        Tell(QuestLeaderboard.UnreachableText, NoticeKind.Problem, QuestLeaderboard.UnreachableText);
    }

    /// <summary>The notice, the board's text if the board still follows this run, and the watch's end.</summary>
    private void Tell(string notice, NoticeKind kind, string boardText)
    {
        UiSystem.For(Engine).Notices.Show(notice, kind);
        if (shownOn.Exists() && shownOn!.Following == this && shownOn.boardText.Exists()) shownOn.boardText.Text = boardText;
        Owner.Destroy();
    }

    /// <summary>One line for a verified run: its time, and where the player's best now stands.</summary>
    internal static string VerifiedNotice(QuestRunStatus status)
    {
        var time = Seconds(status.TimeMs ?? 0);
        return status.Improved == true
            ? string.Create(CultureInfo.InvariantCulture, $"{VerifiedPrefix}{time}, a new best at online rank {status.Rank}.")
            : string.Create(CultureInfo.InvariantCulture, $"{VerifiedPrefix}{time}. Your best, {Seconds(status.BestTimeMs ?? 0)}, is online rank {status.Rank}.");
    }

    internal static string Seconds(long ms) => (ms / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
