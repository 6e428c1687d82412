using Boltwork.Gallery.Contract;

namespace Boltwork.Gallery.Verification;

/// <summary>
/// Replays submitted quest runs. The gallery calls it from its workers, several runs at once (one
/// per worker slot), each call on a thread of its own; an exception counts as a failed attempt and
/// the run goes back to the queue.
/// </summary>
public interface IRunVerifier
{
    ReplayVerdict Verify(RunToVerify run, CancellationToken cancel);
}

/// <summary>
/// One run to replay: the level it was submitted for, the submitted car's stored text (the envelope's
/// JSON, which must be the car the run drove) and the run's bytes as the game recorded them.
/// </summary>
public sealed record RunToVerify(string RunId, string Level, string CarJson, byte[] Run);

/// <summary>What the replay found: the steps and time from "Go !" to the flag, or why the run does not count.</summary>
public sealed record ReplayVerdict
{
    public const int MaxReasonLength = 200;

    ReplayVerdict(bool accepted, int steps, long timeMs, string? refusal, string? reason)
    {
        Accepted = accepted;
        Steps = steps;
        TimeMs = timeMs;
        Refusal = refusal;
        Reason = reason;
    }

    public bool Accepted { get; }
    public int Steps { get; }
    public long TimeMs { get; }

    /// <summary>One of <see cref="QuestRunRefusals"/> when refused.</summary>
    public string? Refusal { get; }

    public string? Reason { get; }

    public static ReplayVerdict Verified(int steps, long timeMs)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(timeMs, 1);
        return new ReplayVerdict(true, steps, timeMs, null, null);
    }

    /// <param name="refusal">One of <see cref="QuestRunRefusals"/>.</param>
    /// <param name="reason">A sentence for people; cut to <see cref="MaxReasonLength"/> characters.</param>
    public static ReplayVerdict Refused(string refusal, string reason, int steps = 0)
    {
        if (!QuestRunRefusals.All.Contains(refusal))
            throw new ArgumentException($"'{refusal}' is not one of the refusals the contract names.", nameof(refusal));
        var shown = reason.ReplaceLineEndings(" ").Trim();
        return new ReplayVerdict(false, Math.Max(0, steps), 0, refusal, shown.Length > MaxReasonLength ? shown[..(MaxReasonLength - 1)] + "…" : shown);
    }
}
