using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Boltwork.Platform.Backend;

// Request and result records of the quest leaderboards. Member names are the wire's.

public sealed class SubmitQuestRunRequest
{
    public string? Level { get; set; }
    public long TimeMs { get; set; }

    /// <summary>The car as stored: the same object a gallery item's DisplayProperties holds.</summary>
    public JsonObject? Car { get; set; }

    /// <summary>The run's recorded inputs (Base64 of the game's run bytes), which a verifier replays to time it; none from an older game.</summary>
    public string? Run { get; set; }

    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

public sealed class SubmitQuestRunResponse
{
    /// <summary>False when the player's best on the level was already faster.</summary>
    public bool Improved { get; set; }
    public long BestTimeMs { get; set; }
    public int Rank { get; set; }
}

public sealed class GetLeaderboardRequest
{
    public string? Level { get; set; }
    public int Count { get; set; } = 10;

    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

public sealed class LeaderboardEntry
{
    public int Rank { get; set; }
    public EntityKey? PlayerEntity { get; set; }
    public long TimeMs { get; set; }
    public DateTime? SubmittedDate { get; set; }
    public JsonObject? Car { get; set; }
}

public sealed class GetLeaderboardResponse
{
    public string? Level { get; set; }
    public List<LeaderboardEntry> Entries { get; set; } = [];

    /// <summary>The asking player's own best and rank; null when they have no run on the level.</summary>
    public LeaderboardEntry? Own { get; set; }
}

/// <summary>
/// The leaderboard operations, beside <see cref="IBackendClient"/>'s (same callback rule). A client
/// that does not offer them is simply one without online leaderboards.
/// </summary>
public interface ILeaderboardClient
{
    Task SubmitQuestRun(SubmitQuestRunRequest request, Action<SubmitQuestRunResponse> resultCallback, Action<BackendError> errorCallback);

    Task GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResponse> resultCallback, Action<BackendError> errorCallback);
}
