using System.Text;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Verification;

namespace Boltwork.Gallery.Tests.Support;

/// <summary>
/// Stands in for the game's replay: a test's "run" is a line that says what the replay would find
/// ("time=9400", "refuse=NoFlag", "fail"), so that the service's side of verification is tested
/// apart from the simulation. A run it cannot read is refused as unreadable, as the real one does.
/// </summary>
public sealed class TestVerifier : IRunVerifier
{
    int replays;

    /// <summary>How many runs it was asked to replay, whatever it found.</summary>
    public int Replays => Volatile.Read(ref replays);

    /// <summary>Held while set: replays wait for it, to keep runs pending as long as a test needs.</summary>
    public ManualResetEventSlim Go { get; } = new(true);

    public static string Accepting(long timeMs) => Encode($"time={timeMs}");

    public static string Refusing(string refusal) => Encode($"refuse={refusal}");

    /// <summary>A run whose replay fails (as a crash of the verifier would).</summary>
    public static string Failing() => Encode("fail");

    static string Encode(string line) => Convert.ToBase64String(Encoding.UTF8.GetBytes(line));

    public ReplayVerdict Verify(RunToVerify run, CancellationToken cancel)
    {
        Interlocked.Increment(ref replays);
        Go.Wait(cancel);
        var line = Encoding.UTF8.GetString(run.Run);
        if (line.StartsWith("time=", StringComparison.Ordinal) && long.TryParse(line[5..], out var time))
            return ReplayVerdict.Verified((int)(time / 20), time);
        if (line.StartsWith("refuse=", StringComparison.Ordinal))
            return ReplayVerdict.Refused(line[7..], "Refused by the test's verifier.");
        if (line == "fail")
            throw new InvalidOperationException("The test's verifier failed on purpose.");
        return ReplayVerdict.Refused(QuestRunRefusals.UnreadableRun, "The test's verifier cannot read this run.");
    }
}
