using Boltwork.Gallery.Verification;
using Boltwork.Game.Driving;

namespace Boltwork.Game.Gallery;

/// <summary>
/// The gallery's verifier of quest runs on the game's own simulation (<see cref="RunReplay"/>): the
/// run must be of the level it was submitted for and of the car submitted with it, so that a board
/// never shows another car than the one that drove, and its replay must reach the flag. Used by the
/// game's own gallery and by the verifier program. Each call is independent: several may run at once.
/// </summary>
public sealed class ReplayRunVerifier : IRunVerifier
{
    public ReplayVerdict Verify(RunToVerify run, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        var verdict = RunReplay.Verify(run.Level, run.Run, run.CarJson);
        // The replay's refusals are named as the gallery's run states name them.
        return verdict.Accepted
            ? ReplayVerdict.Verified(verdict.Steps, verdict.TimeMs)
            : ReplayVerdict.Refused(verdict.Refusal.ToString(), verdict.Reason, verdict.Steps);
    }
}
