using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Boltwork.Gallery.Contract;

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

    /// <summary>How many of the fastest runs, 1 to 50.</summary>
    public int Count { get; set; } = 50;

    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

/// <summary>One run on a board. The public car pages leave <see cref="Car"/> out: the page shows that car.</summary>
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
