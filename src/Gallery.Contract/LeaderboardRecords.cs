using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Boltwork.Gallery.Contract;

public sealed class SubmitQuestRunRequest
{
    public string? Level { get; set; }

    /// <summary>The time the game measured: only a first filter, never ranked.</summary>
    public long TimeMs { get; set; }

    /// <summary>The car as stored: the same object a gallery item's DisplayProperties holds.</summary>
    public JsonObject? Car { get; set; }

    /// <summary>
    /// The run's recorded inputs (Base64 of the game's run bytes, at most <see cref="QuestRunLimits.MaxRunBytes"/>
    /// before Base64), which a verifier replays to time it. Required: a run without them cannot count.
    /// </summary>
    public string? Run { get; set; }

    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

/// <summary>A run is taken as pending: it counts once a verifier has replayed it (see <see cref="QuestRunStatus"/>).</summary>
public sealed class SubmitQuestRunResponse
{
    public string? RunId { get; set; }

    /// <summary>One of <see cref="QuestRunStates"/>: "pending" for a run just taken.</summary>
    public string? State { get; set; }
}

/// <summary>Asks how a submitted run stands; only the player who submitted it may ask.</summary>
public sealed class GetQuestRunRequest
{
    public string? RunId { get; set; }

    [JsonIgnore]
    public AuthenticationContext? AuthenticationContext { get; set; }
}

public sealed class QuestRunStatus
{
    public string? RunId { get; set; }
    public string? Level { get; set; }

    /// <summary>One of <see cref="QuestRunStates"/>.</summary>
    public string? State { get; set; }

    /// <summary>Verified: the replay's time, its steps from "Go !" to the flag at the physics step.</summary>
    public long? TimeMs { get; set; }

    public int? Steps { get; set; }

    /// <summary>Verified: whether it became the player's best on the level.</summary>
    public bool? Improved { get; set; }

    /// <summary>Verified: the player's place and best on the level now.</summary>
    public int? Rank { get; set; }

    public long? BestTimeMs { get; set; }

    /// <summary>Refused: one of <see cref="QuestRunRefusals"/>.</summary>
    public string? Refusal { get; set; }

    /// <summary>Refused: a sentence saying why, for people.</summary>
    public string? Reason { get; set; }

    public DateTime? SubmittedDate { get; set; }
    public DateTime? VerdictDate { get; set; }
}

public static class QuestRunStates
{
    public const string Pending = "pending";
    public const string Verified = "verified";
    public const string Refused = "refused";
}

/// <summary>Why a run was refused.</summary>
public static class QuestRunRefusals
{
    /// <summary>The replay never reached the flag.</summary>
    public const string NoFlag = "NoFlag";

    /// <summary>The run's bytes do not decode.</summary>
    public const string UnreadableRun = "UnreadableRun";

    /// <summary>The run's car is not the submitted car.</summary>
    public const string CarMismatch = "CarMismatch";

    /// <summary>The run's car breaks the model limits or the building rules.</summary>
    public const string CarOutsideLimits = "CarOutsideLimits";

    /// <summary>The run was recorded on another level.</summary>
    public const string WrongLevel = "WrongLevel";

    /// <summary>Workers failed on it again and again: given up.</summary>
    public const string ReplayFailed = "ReplayFailed";

    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        NoFlag, UnreadableRun, CarMismatch, CarOutsideLimits, WrongLevel, ReplayFailed,
    };
}

public static class QuestRunLimits
{
    /// <summary>The most a recorded run may take, packed, before Base64: a run of the longest time with the largest car fits.</summary>
    public const int MaxRunBytes = 512 * 1024;

    /// <summary>Runs one player may have waiting for a verifier at once (the service's default).</summary>
    public const int MaxPendingPerPlayer = 5;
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
