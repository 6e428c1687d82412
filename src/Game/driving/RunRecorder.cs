using Boltwork.Game.Building;
using carsave;

namespace Boltwork.Game.Driving;

/// <summary>
/// Records each drive as a <see cref="RunRecording"/>: the car as it stands when drive mode begins
/// (before the drive set-up changes it), then every physics step's stick values as the drive
/// controller used them, the step of "Go !" and every recovery. A drive that reaches the flag is kept
/// as <see cref="Finished"/> (what a quest submits for verification); going back to build mode drops
/// a drive under way.
/// </summary>
public sealed class RunRecorder : Component
{
    public Car car = null!;

    [NotCopied] private RunRecording? live;

    [NotCopied] private RunRecording? finished;

    /// <summary>The last drive that reached the flag, until the next drive begins.</summary>
    public RunRecording? Finished => finished;

    [NotCopied] private string finishedPoseHash = "";

    /// <summary>The car's pose and speed at the flag (<see cref="RunReplay.PoseHash"/>): a replay of <see cref="Finished"/> ends the same.</summary>
    public string FinishedPoseHash => finishedPoseHash;

    /// <summary>The drive under way, if any.</summary>
    public RunRecording? Live => live;

    /// <summary>Drive mode is starting: takes the car as it stands, before the drive set-up.</summary>
    public void BeginDrive(string levelId)
    {
        finished = null;
        live = null;
        if (!car.Exists() || !car.carBody.Exists()) return;
        live = Capture(car, levelId);
    }

    /// <summary>Called by the drive controller once a physics step with what it read from the stick.</summary>
    public void RecordStep(bool driveEnabled, float throttle, float steer)
    {
        if (live == null) return;
        if (live.StepCount >= RunCodec.MaxSteps)
        {
            // Longer than any run is kept: nothing to submit.
            live = null;
            return;
        }
        if (driveEnabled && live.GoStep < 0) live.GoStep = live.StepCount;
        live.AddStep(throttle, steer);
    }

    /// <summary>The car was put back on its wheels between two steps.</summary>
    public void RecoverBeforeNextStep()
    {
        if (live == null) return;
        if (live.RecoverSteps.Count == 0 || live.RecoverSteps[^1] != live.StepCount) live.RecoverSteps.Add(live.StepCount);
    }

    /// <summary>The car reached the flag in the step just recorded.</summary>
    public void Finish()
    {
        if (live == null || live.GoStep < 0) return;
        finished = live;
        finishedPoseHash = RunReplay.PoseHash(car);
        live = null;
    }

    /// <summary>Back to build mode: the drive under way is dropped.</summary>
    public void Discard() => live = null;

    internal static RunRecording Capture(Car car, string levelId)
    {
        var body = car.carBody!;
        var run = new RunRecording
        {
            LevelId = levelId,
            StepSeconds = GameTime.FixedDeltaTime,
            ModelText = ModelSerializer.SerializeModel(car.Save()),
            CarPosition = car.Node.Position,
            CarRotation = car.Node.Rotation,
            BodyPosition = body.LocalPosition,
        };
        for (int i = 0; i < body.ChildCount; i++)
        {
            var part = body.GetChild(i);
            run.PartPoses.Add((part.LocalPosition, part.LocalRotation));
        }
        return run;
    }
}
