using System.Globalization;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Verification;
using Boltwork.Game.Driving;
using carsave;

namespace Boltwork.Game.Gallery;

/// <summary>
/// The gallery's verifier of quest runs on the game's own simulation: the run must be of the level
/// it was submitted for and of the car submitted with it (so that a board never shows another car
/// than the one that drove), and its replay must reach the flag. Used by the game's own gallery and
/// by the verifier program. Each call is independent: several may run at once.
/// </summary>
public sealed class ReplayRunVerifier : IRunVerifier
{
    public ReplayVerdict Verify(RunToVerify run, CancellationToken cancel)
    {
        RunRecording recording;
        try
        {
            recording = RunCodec.Decode(run.Run);
        }
        catch (InvalidDataException e)
        {
            return Refused(QuestRunRefusals.UnreadableRun, "The run could not be read: " + e.Message);
        }
        if (!string.Equals(recording.LevelId, run.Level, StringComparison.Ordinal))
            return Refused(QuestRunRefusals.WrongLevel, "The run was driven on another level.");
        if (!SameCar(recording.ModelText, run.CarJson))
            return Refused(QuestRunRefusals.CarMismatch, "The run was driven with another car than the one sent with it.");
        cancel.ThrowIfCancellationRequested();
        var replay = RunReplay.Replay(recording);
        if (replay.Accepted)
            return ReplayVerdict.Verified(replay.Steps, replay.TimeMs);
        // The replay goes on to the run's last step only when the car drove and missed the flag;
        // every earlier refusal is about the run's car or its start.
        if (replay.Steps > 0)
            return Refused(QuestRunRefusals.NoFlag, replay.Reason);
        return Refused(replay.Reason.Contains("car", StringComparison.OrdinalIgnoreCase) || replay.Reason.Contains("part", StringComparison.OrdinalIgnoreCase)
            ? QuestRunRefusals.CarOutsideLimits
            : QuestRunRefusals.UnreadableRun, replay.Reason);
    }

    static ReplayVerdict Refused(string refusal, string reason) => ReplayVerdict.Refused(refusal, reason);

    /// <summary>The same parts in the same places, whatever the order and the model ids; an unreadable car is no match.</summary>
    static bool SameCar(string runModelText, string submittedCar)
    {
        try
        {
            return PartsOf(SharedModelText.Read(runModelText)).SequenceEqual(PartsOf(SharedModelText.Read(submittedCar)), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is ModelTooLarge or UnsupportedModelVersion or System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException or ArgumentException)
        {
            return false;
        }
    }

    static IEnumerable<string> PartsOf(ModelData model) => model.items
        .Select(i => string.Join(",", i.itemId,
            N(i.position?.x), N(i.position?.y), N(i.position?.z),
            N(i.rotation?.x), N(i.rotation?.y), N(i.rotation?.z), N(i.rotation?.w ?? 1m)))
        .Order(StringComparer.Ordinal);

    /// <summary>A component as a number, so that 1.0 and 1.00 read alike.</summary>
    static string N(decimal? value) => ((double)(value ?? 0m)).ToString("R", CultureInfo.InvariantCulture);
}
