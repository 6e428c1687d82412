/*
 * Alters one recorded Quest1 run in many ways and checks which refusal each alteration earns,
 * beside two checks that the untouched run is accepted and survives encoding. Every test decodes
 * its own copy from disk, so it may edit the run's lists in place without disturbing another.
 * Forgeries change what a well-packed run says and are judged by RunReplay.Verify; damages break
 * the bytes or their values and must also make RunCodec.Decode throw. The strings in the two data
 * tables select the switch cases that make the edits, so a row and its case change together.
 */
using System.IO.Compression;
using System.Numerics;
using Boltwork.Game.Driving;

namespace Boltwork.Game.Tests.Simulation;

/// <summary>
/// A verifier accepts a run only when its replay reaches the flag, with a car the level offers,
/// started where the level starts it: whatever a sender changes in a real run, it is refused or
/// timed by the replay alone.
/// </summary>
public class ForgedRunTests
{
    private static RunRecording RealRun() =>
        RunCodec.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Simulation", "Runs", "Quest1-standard.run")));

    [Fact]
    public void ARealRunIsVerifiedWithTheReplaysTimeWhateverTimeWasClaimed()
    {
        // No claimed time is passed in: the time must come from the replayed steps at 20 ms each,
        // so 1500 driven steps give 30000 ms.
        var run = RealRun();
        var verdict = RunReplay.Verify("Quest1", RunCodec.Encode(run), run.ModelText);
        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(run.DrivenSteps, verdict.Steps);
        Assert.Equal(run.DrivenSteps * 20L, verdict.TimeMs);
    }

    /// <summary>
    /// A name without a matching case below would send the run unaltered, and the test would fail
    /// because it is accepted.
    /// </summary>
    public static TheoryData<string, RunRefusal> Forgeries => new()
    {
        { "cut short before the flag", RunRefusal.NoFlag },
        { "stick let go halfway", RunRefusal.NoFlag },
        { "steered the other way", RunRefusal.NoFlag },
        { "started at once instead of at Go", RunRefusal.UnreadableRun },
        { "started near the flag", RunRefusal.CarOutsideLimits },
        { "a car of ten boosters", RunRefusal.CarOutsideLimits },
        { "a part moved off its model pose", RunRefusal.CarOutsideLimits },
        { "sent for another level", RunRefusal.WrongLevel },
        { "another car submitted beside it", RunRefusal.CarMismatch },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void AForgedRunIsRefused(string forgery, RunRefusal expected)
    {
        var run = RealRun();
        string level = "Quest1";
        // The car submitted beside the run starts as the run's own, so only a case that parts the
        // two can cause a CarMismatch.
        string? car = run.ModelText;
        switch (forgery)
        {
            case "cut short before the flag":
                // Both inputs lose the same number of steps, which keeps the two lists equally
                // long.
                run.Throttle.RemoveRange(run.StepCount - 100, 100);
                run.Steer.RemoveRange(run.StepCount - 100, 100);
                break;
            case "stick let go halfway":
                // With Go at step 150 and 1000 driven steps, the throttle is zero from step 650
                // on; the run keeps its length.
                for (int i = run.GoStep + run.DrivenSteps / 2; i < run.StepCount; i++) run.Throttle[i] = 0f;
                break;
            case "steered the other way":
                for (int i = 0; i < run.StepCount; i++) run.Steer[i] = -run.Steer[i];
                break;
            case "started at once instead of at Go":
                run.GoStep = 0;
                break;
            case "started near the flag":
                run.CarPosition += new Vector3(0f, 0f, 40f);
                break;
            case "a car of ten boosters":
                {
                    var model = carsave.ModelSerializer.DeserializeModel(run.ModelText);
                    for (int i = 0; i < 10; i++)
                    {
                        // Ten boosters stand one unit apart, at heights 2 to 11. Each also gets a
                        // recorded pose equal to its place in the model, so that model and poses
                        // still agree and the boosters themselves are what is refused.
                        model.items.Add(new carsave.SavedItem { itemId = "booster", position = new carsave.SavedVector(new Vector3(0f, 2f + i, 0f)), rotation = new carsave.SavedQuaternion(Quaternion.Identity) });
                        run.PartPoses.Add((new Vector3(0f, 2f + i, 0f), Quaternion.Identity));
                    }
                    // Run and submission both carry the new car; changing only one would test for
                    // a mismatch instead.
                    run.ModelText = car = carsave.ModelSerializer.SerializeModel(model);
                    break;
                }
            case "a part moved off its model pose":
                // The model text stays as it was, so the recorded pose is half a unit away from
                // the one the model gives.
                run.PartPoses[0] = (run.PartPoses[0].Position + new Vector3(0.5f, 0f, 0f), run.PartPoses[0].Rotation);
                break;
            case "sent for another level":
                level = "Level 1";
                break;
            case "another car submitted beside it":
                {
                    var model = carsave.ModelSerializer.DeserializeModel(run.ModelText);
                    // Only the submitted text loses its last part; the run still holds the full
                    // car.
                    model.items.RemoveAt(model.items.Count - 1);
                    car = carsave.ModelSerializer.SerializeModel(model);
                    break;
                }
        }

        var verdict = RunReplay.Verify(level, RunCodec.Encode(run), car);

        Assert.False(verdict.Accepted);
        Assert.Equal(expected, verdict.Refusal);
        Assert.NotEmpty(verdict.Reason);
    }

    [Fact]
    public void ARunReadsBackToTheBit()
    {
        var run = RealRun();
        var again = RunCodec.Decode(RunCodec.Encode(run));
        Assert.Equal(run.LevelId, again.LevelId);
        Assert.Equal(run.ModelText, again.ModelText);
        Assert.Equal((run.CarPosition, run.CarRotation, run.BodyPosition, run.GoStep), (again.CarPosition, again.CarRotation, again.BodyPosition, again.GoStep));
        Assert.Equal(run.PartPoses, again.PartPoses);
        Assert.Equal(run.RecoverSteps, again.RecoverSteps);
        // Inputs are compared as bits because float equality would let 0 and -0 pass as the same.
        Assert.Equal(run.Throttle.Select(BitConverter.SingleToInt32Bits), again.Throttle.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(run.Steer.Select(BitConverter.SingleToInt32Bits), again.Steer.Select(BitConverter.SingleToInt32Bits));
    }

    public static TheoryData<string> Damages => new() { "not gzip", "cut off", "a byte after the end", "an input beyond full stick", "a stick that is not a number", "a recovery after the last step" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedRunBytesAreRefusedAsUnreadable(string damage)
    {
        var run = RealRun();
        byte[] bytes;
        switch (damage)
        {
            case "not gzip": bytes = "not a run at all"u8.ToArray(); break;
            // The cut is made in the unpacked bytes, which are then packed again: the gzip layer
            // is whole, and the codec itself has to notice the missing end.
            case "cut off": { var whole = Inflate(RunCodec.Encode(run)); bytes = Deflate(whole[..(whole.Length - 3)]); break; }
            case "a byte after the end": bytes = Deflate([.. Inflate(RunCodec.Encode(run)), 0]); break;
            case "an input beyond full stick": run.Throttle[run.GoStep] = 1.5f; bytes = RunCodec.Encode(run); break;
            case "a stick that is not a number": run.Steer[run.GoStep] = float.NaN; bytes = RunCodec.Encode(run); break;
            // Takes the recovery case, but also any name without a case of its own, so a new
            // damage needs its case above.
            default: run.RecoverSteps.Add(run.StepCount + 5); bytes = RunCodec.Encode(run); break;
        }
        // The same bytes must throw from Decode yet come back from Verify as a verdict, not an
        // exception.
        Assert.Throws<InvalidDataException>(() => RunCodec.Decode(bytes));
        var verdict = RunReplay.Verify("Quest1", bytes);
        Assert.Equal(RunRefusal.UnreadableRun, verdict.Refusal);
    }

    private static byte[] Inflate(byte[] packed)
    {
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Deflate(byte[] raw)
    {
        var output = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so this must happen before
        // the output is copied.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(raw);
        return output.ToArray();
    }
}
