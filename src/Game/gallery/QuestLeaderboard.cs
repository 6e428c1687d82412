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
/// Puts a finished quest run online with the car that drove it, then shows the player's rank and
/// the level's top ten beside the quest's result. Without the service the result stands as it is:
/// the panel says the board could not be reached and nothing else changes. Main thread.
/// </summary>
public sealed class QuestLeaderboard : Component
{
    public const int ShownTop = 10;
    public const string SendingText = "Sending your time...";
    public const string UnreachableText = "The online leaderboard could not be reached. Your time still counts here.";

    public Label boardText = null!;

    /// <summary>The panel the text sits on: hidden until there is something to show.</summary>
    public SceneObject? panel;

    /// <summary>The level's recorder: its finished run goes with the time, for the service to verify by replay.</summary>
    public RunRecorder? recorder;

    public void SubmitAndShow(string level, GameStats stats, ModelData? car)
    {
        panel?.SetActive(true);
        boardText.Text = SendingText;
        if (BackendServices.Client is not ILeaderboardClient board || car is null || car.items.Count == 0)
        {
            boardText.Text = UnreachableText;
            return;
        }
        var carObject = BackendJson.ParseObject(ModelSerializer.SerializeModel(car));
        var timeMs = (long)Math.Round(stats.playTime.TotalMilliseconds);
        var finished = recorder.Exists() ? recorder!.Finished : null;
        var run = finished != null ? Convert.ToBase64String(RunCodec.Encode(finished)) : null;
        AccountSession.Run((login, failed) => _ = board.SubmitQuestRun(new SubmitQuestRunRequest
        {
            Level = level, TimeMs = timeMs, Car = carObject, Run = run, AuthenticationContext = login.AuthenticationContext,
        }, submitted => _ = board.GetLeaderboard(new GetLeaderboardRequest
        {
            Level = level, Count = ShownTop, AuthenticationContext = login.AuthenticationContext,
        }, got => boardText.Text = BoardText(submitted, got, login.AuthenticationContext?.EntityId), failed), failed), error =>
        {
            boardText.Text = UnreachableText;
            ModelsManager.LogServiceError("SubmitQuestRun", error);
        });
    }

    /// <summary>The rank line, then one line per listed run, the player's own marked.</summary>
    internal static string BoardText(SubmitQuestRunResponse submitted, GetLeaderboardResponse board, string? playerId)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Online rank {submitted.Rank}, best {Seconds(submitted.BestTimeMs)}");
        if (submitted.Improved)
            text.Append(" (new best)");
        foreach (var entry in board.Entries)
        {
            var id = entry.PlayerEntity?.Id ?? "";
            var who = id == playerId ? "you" : id.Length > 6 ? id[..6] : id;
            text.Append('\n').Append(CultureInfo.InvariantCulture, $"{entry.Rank}. {Seconds(entry.TimeMs)}  {who}");
        }
        return text.ToString();
    }

    static string Seconds(long ms) => (ms / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
