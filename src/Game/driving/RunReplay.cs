using System.Security.Cryptography;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Platform.Vehicles;
using carsave;

namespace Boltwork.Game.Driving;

/// <summary>Why a run was refused, by the names the gallery's run states use.</summary>
public enum RunRefusal { None, NoFlag, UnreadableRun, CarMismatch, CarOutsideLimits, WrongLevel }

/// <summary>What a replay of a recorded run found.</summary>
public sealed record RunVerdict(bool Accepted, int Steps, string PoseHash, RunRefusal Refusal, string Reason)
{
    /// <summary>The run's time: its steps from "Go !" to the flag at the physics rate.</summary>
    public long TimeMs => (long)Steps * 20;

    public static RunVerdict Refused(RunRefusal refusal, string reason, int steps = 0, string hash = "") => new(false, steps, hash, refusal, reason);
}

/// <summary>
/// Replays a recorded run on the game's own simulation, headless, in an engine of its own: the
/// level is built as the game builds it, the car from the run's model within what the level offers
/// (its starting parts and the parts lying in it), every part set to its recorded pose, then drive
/// mode, one physics step a frame with the recorded stick values, "Go !" and the recoveries at their
/// steps. The run is accepted only when the replay reaches the flag; its time is the replay's steps
/// from "Go !" to the flag, whatever the sender said. Each call is independent of every other (a
/// worker may replay several at once on threads of its own).
/// </summary>
public static class RunReplay
{
    /// <summary>The countdown's three seconds in steps, and the slack a frame's timing may add.</summary>
    public const int CountdownSteps = 150;
    public const int CountdownSlack = 25;

    /// <summary>How far (world units) a part or the car may stand from the model's rounded pose.</summary>
    public const float PoseTolerance = 0.011f;

    /// <summary>How far from the level's build platform the car may start.</summary>
    public const float StartTolerance = 2f;

    /// <param name="carText">The car submitted beside the run (its stored text); when given, it must be the run's car.</param>
    public static RunVerdict Verify(string levelId, byte[] packed, string? carText = null)
    {
        RunRecording run;
        try
        {
            run = RunCodec.Decode(packed);
        }
        catch (InvalidDataException e)
        {
            return RunVerdict.Refused(RunRefusal.UnreadableRun, e.Message);
        }
        if (!string.Equals(run.LevelId, levelId, StringComparison.Ordinal)) return RunVerdict.Refused(RunRefusal.WrongLevel, "The run was driven on another level.");
        if (carText != null && !SameCar(carText, run.ModelText)) return RunVerdict.Refused(RunRefusal.CarMismatch, "The submitted car is not the car the run was driven with.");
        return Replay(run);
    }

    /// <param name="checkPartsOffered">Whether the car may hold only parts the level offers (off only for the benchmarks' reference cars, built from the whole catalogue).</param>
    public static RunVerdict Replay(RunRecording run, Action<ReplayStep>? watch = null, bool checkPartsOffered = true)
    {
        if (BitConverter.SingleToInt32Bits(run.StepSeconds) != BitConverter.SingleToInt32Bits(0.02f)) return RunVerdict.Refused(RunRefusal.UnreadableRun, "The run was not stepped at 50 steps a second.");
        var plan = Scenes.PlanOfLevel(run.LevelId);
        if (plan == null || plan.Goal == null) return RunVerdict.Refused(RunRefusal.WrongLevel, "No such level with a flag: " + run.LevelId);
        if (run.GoStep < 0) return RunVerdict.Refused(RunRefusal.NoFlag, "The run never started.");
        if (plan.Countdown && (run.GoStep < CountdownSteps - 1 || run.GoStep > CountdownSteps + CountdownSlack))
            return RunVerdict.Refused(RunRefusal.UnreadableRun, "The run started before or long after the countdown's end.");
        if (!plan.Countdown && run.GoStep != 0) return RunVerdict.Refused(RunRefusal.UnreadableRun, "The run started later than the level allows.");
        ModelData model;
        try
        {
            model = SharedModelText.Read(run.ModelText);
        }
        catch (Exception e) when (e is ModelTooLarge or UnsupportedModelVersion or System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException or ArgumentException)
        {
            return RunVerdict.Refused(RunRefusal.CarOutsideLimits, "The run's car could not be read: " + e.Message);
        }
        if (model.items.Count != run.PartPoses.Count) return RunVerdict.Refused(RunRefusal.CarOutsideLimits, "The run's parts do not match its car.");

        using var session = new ReplaySession(plan);
        return session.Run(run, model, watch, checkPartsOffered);
    }

    /// <summary>Whether two stored car texts hold the same parts at the same stored poses (the model's id may differ).</summary>
    public static bool SameCar(string a, string b)
    {
        try
        {
            var x = SharedModelText.Read(a);
            var y = SharedModelText.Read(b);
            if (x.items.Count != y.items.Count || !Same(x.position, y.position)) return false;
            for (int i = 0; i < x.items.Count; i++)
            {
                var p = x.items[i];
                var q = y.items[i];
                if (!string.Equals(p.itemId, q.itemId, StringComparison.Ordinal) || !Same(p.position, q.position)) return false;
                if ((p.rotation == null) != (q.rotation == null)) return false;
                if (p.rotation != null && (p.rotation.x != q.rotation!.x || p.rotation.y != q.rotation.y || p.rotation.z != q.rotation.z || p.rotation.w != q.rotation.w)) return false;
            }
            return true;
        }
        catch (Exception e) when (e is ModelTooLarge or UnsupportedModelVersion or System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException or ArgumentException)
        {
            return false;
        }

        static bool Same(SavedVector? u, SavedVector? v) => u == null ? v == null : v != null && u.x == v.x && u.y == v.y && u.z == v.z;
    }

    /// <summary>The state after one replayed step, for tests and tools that follow a replay.</summary>
    public readonly record struct ReplayStep(int Step, Vector3 CarPosition, Quaternion CarRotation, GameState State);

    /// <summary>A headless engine with the run's level, torn down with its temporary data folder.</summary>
    private sealed class ReplaySession : IDisposable
    {
        private readonly string dataDir;
        private readonly HeadlessHost host;
        private readonly LevelPlan plan;

        public ReplaySession(LevelPlan plan)
        {
            dataDir = Directory.CreateTempSubdirectory("boltwork-replay-").FullName;
            // One physics step a frame exactly: the fixed step as the frame's length.
            host = new HeadlessHost(0.02f, services: GameRun.Services(dataDir));
            host.Engine.MakeCurrent();
            LevelManager.LoadScene = _ => { };
            // A player who has read the hints: none of them pauses the replay.
            foreach (var key in new[] { TutorialManager.StartedKey, TutorialManager.PlaceItemKey, TutorialManager.StartDriveKey,
                         TutorialManager.DriveControllerKey, TutorialManager.PickItemKey, TutorialManager.ModifyCarKey })
                Preferences.SetInt(key, 1);
            this.plan = plan with { IntroFlight = null };
        }

        public RunVerdict Run(RunRecording run, ModelData model, Action<ReplayStep>? watch, bool checkPartsOffered)
        {
            LevelManager.currentLevelId = run.LevelId;
            LevelRig.Build(plan, GameRun.Of(host.Engine));
            host.RunFrames(2);
            var car = Car.Instance();
            var game = GameManager.Instance;
            if (car == null || game == null) return RunVerdict.Refused(RunRefusal.WrongLevel, "The level has no car.");
            var stick = car.GetComponent<InputManager>()!;
            stick.driveInputJoystick = null;
            var recovery = car.GetComponent<CarRecovery>();

            // What the level offers: its starting parts and every part lying in it.
            var inventory = InventoryManager.Instance();
            foreach (var (itemId, _) in plan.Collectables) inventory?.AddItem(itemId);
            if (!checkPartsOffered && inventory != null)
                foreach (var need in model.items)
                    if (inventory.FindItem(need.itemId ?? "") != null) inventory.AddItem(need.itemId!);
            if (car.MissingPartsToLoad(model).Count > 0) return RunVerdict.Refused(RunRefusal.CarOutsideLimits, "The run's car has parts the level does not offer.");
            car.Load(model);
            var body = car.carBody!;
            if (body.ChildCount != run.PartPoses.Count) return RunVerdict.Refused(RunRefusal.CarOutsideLimits, "The run's car could not be built.");
            if (Vector3.Distance(run.CarPosition, car.Node.Position) > StartTolerance) return RunVerdict.Refused(RunRefusal.CarOutsideLimits, "The run's car started away from the platform.");
            if (!Close(run.BodyPosition, body.LocalPosition)) return RunVerdict.Refused(RunRefusal.CarOutsideLimits, "The run's car body is not where its model puts it.");
            for (int i = 0; i < run.PartPoses.Count; i++)
            {
                var part = body.GetChild(i);
                var (position, rotation) = run.PartPoses[i];
                if (!Close(position, part.LocalPosition) || MathF.Abs(Quaternion.Dot(rotation, part.LocalRotation)) < 0.9999f)
                    return RunVerdict.Refused(RunRefusal.CarOutsideLimits, "A part of the run's car is not where its model puts it.");
                part.LocalPosition = position;
                part.LocalRotation = rotation;
            }
            body.LocalPosition = run.BodyPosition;
            car.Node.SetPositionAndRotation(run.CarPosition, run.CarRotation);

            game.StartDriveMode();
            // The recorded step of "Go !" starts the drive, not this engine's countdown.
            if (game.startCountDown.Exists()) game.startCountDown!.TerminateCountDown();
            // In the game the drive begins inside a frame, whose end takes away what the set-up
            // destroyed (the parts' own bodies) before the first step: a frame without a step here.
            host.Engine.RunFrame(0f);
            int recover = 0;
            for (int step = 0; step < run.StepCount; step++)
            {
                if (step == run.GoStep && game.gameState != GameState.DRIVING) game.StartPlaying();
                while (recover < run.RecoverSteps.Count && run.RecoverSteps[recover] == step)
                {
                    recovery?.Recover();
                    recover++;
                }
                stick.throttle = run.Throttle[step];
                stick.steer = run.Steer[step];
                host.RunFrame();
                watch?.Invoke(new ReplayStep(step, car.Node.Position, car.Node.Rotation, game.gameState));
                if (game.gameState == GameState.WIN)
                {
                    int steps = step + 1 - run.GoStep;
                    return new RunVerdict(true, steps, PoseHash(car), RunRefusal.None, "");
                }
            }
            return RunVerdict.Refused(RunRefusal.NoFlag, "The replay did not reach the flag.", run.StepCount - run.GoStep, PoseHash(car));
        }

        private static bool Close(Vector3 a, Vector3 b) =>
            MathF.Abs(a.X - b.X) <= PoseTolerance && MathF.Abs(a.Y - b.Y) <= PoseTolerance && MathF.Abs(a.Z - b.Z) <= PoseTolerance;

        public void Dispose()
        {
            host.Dispose();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The car's final pose and speed to the bit, hashed: two replays that agree step for step agree here.</summary>
    public static string PoseHash(Car car)
    {
        Span<float> values = stackalloc float[13];
        var p = car.Node.Position;
        var q = car.Node.Rotation;
        var body = car.GetComponent<RigidBody>();
        var v = body?.Velocity ?? Vector3.Zero;
        var w = body?.AngularVelocity ?? Vector3.Zero;
        values[0] = p.X; values[1] = p.Y; values[2] = p.Z;
        values[3] = q.X; values[4] = q.Y; values[5] = q.Z; values[6] = q.W;
        values[7] = v.X; values[8] = v.Y; values[9] = v.Z;
        values[10] = w.X; values[11] = w.Y; values[12] = w.Z;
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(values);
        return Convert.ToHexString(SHA256.HashData(bytes))[..16];
    }
}
