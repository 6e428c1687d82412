using System.Runtime.Intrinsics;
using System.Text.Json;
using Boltwork.Gallery.Verification;
using Boltwork.Game.Driving;
using Boltwork.Game.Gallery;
using Boltwork.Platform;

namespace Boltwork.Verifier;

/// <summary>
/// The verifier of quest runs: it replays a run's recorded inputs on the game's own simulation,
/// headless, and accepts it only when the replay reaches the flag, timed by the replay's steps.
/// <c>work [--database STORE] [--workers N] [--log-format json|text]</c> takes the gallery's pending
/// runs from its store (the database may come from the environment instead, where a password is not
/// shown to other users of the machine), replays them and records the verdicts until stopped (exit 0
/// on SIGTERM or Ctrl+C). <c>verify FILE [LEVEL]</c> replays one run file and prints the verdict as
/// one JSON line (exit 0 when accepted, 1 when refused, 2 on a usage or machine error).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (!MachineMatchesPlayers(out var why))
        {
            Console.Error.WriteLine(why);
            return 2;
        }
        DevLog.WriteToConsole = false;
        if (args.Length >= 1 && args[0] == "work") return await VerifierHost.RunAsync(args[1..], new ReplayRunVerifier());
        if (args.Length >= 2 && args[0] == "verify")
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(args[1]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The run file could not be read: {e.Message}");
                return 2;
            }
            RunVerdict verdict;
            if (args.Length >= 3) verdict = RunReplay.Verify(args[2], bytes);
            else
            {
                try
                {
                    var run = RunCodec.Decode(bytes);
                    verdict = RunReplay.Verify(run.LevelId, bytes);
                }
                catch (InvalidDataException e)
                {
                    verdict = RunVerdict.Refused(RunRefusal.UnreadableRun, e.Message);
                }
            }
            Console.WriteLine(JsonSerializer.Serialize(new { verdict.Accepted, verdict.Steps, verdict.TimeMs, verdict.PoseHash, Refusal = verdict.Refusal.ToString(), verdict.Reason }));
            return verdict.Accepted ? 0 : 1;
        }
        Console.Error.WriteLine("Usage: boltwork-verifier work [--database STORE] [--workers N] [--log-format json|text]");
        Console.Error.WriteLine("       boltwork-verifier verify RUN-FILE [LEVEL]");
        return 2;
    }

    /// <summary>
    /// The runtime's vector arithmetic fuses multiply-adds where the processor can (every ARM64
    /// processor, every x64 one of the last decade): on a processor that cannot, its replays would
    /// differ from the players' games in the last bits, so such a machine verifies nothing.
    /// </summary>
    public static bool MachineMatchesPlayers(out string why)
    {
        // 1 + 2⁻²³ squared, less 1 + 2⁻²²: a fused multiply-add keeps the 2⁻⁴⁶, a separate one loses it.
        float a = 1f + MathF.ScaleB(1f, -23);
        var fused = Vector128.MultiplyAddEstimate(Vector128.Create(a), Vector128.Create(a), Vector128.Create(-(1f + MathF.ScaleB(1f, -22)))).GetElement(0);
        why = fused != 0f ? "" : "This processor has no fused multiply-add: its replays would not match the players' games, so it cannot verify runs.";
        return fused != 0f;
    }
}
