using Boltwork.Gallery.Contract;

namespace Boltwork.Platform.Backend;

/// <summary>
/// The leaderboard operations, beside <see cref="IBackendClient"/>'s (same callback rule). A client
/// that does not offer them is simply one without online leaderboards.
/// </summary>
public interface ILeaderboardClient
{
    Task SubmitQuestRun(SubmitQuestRunRequest request, Action<SubmitQuestRunResponse> resultCallback, Action<BackendError> errorCallback);

    Task GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResponse> resultCallback, Action<BackendError> errorCallback);

    /// <summary>How a submitted run stands: pending until a verifier has replayed it, then verified or refused.</summary>
    Task GetQuestRun(GetQuestRunRequest request, Action<QuestRunStatus> resultCallback, Action<BackendError> errorCallback);
}
