using System.Numerics;
using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using Boltwork.Platform.Vehicles;
using utils;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// A level built headless with one reference car put together on its platform and driven by code:
/// the bench's driver sets the drive controller's stick values itself, analogue, every frame.
/// </summary>
internal sealed class DriveSession : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly string dataDir;

    public HeadlessHost Host { get; }
    public LevelPlan Plan { get; }
    public Car Car { get; }
    public GameManager Game { get; }
    public InputManager Stick { get; }
    public VehicleController Vehicle { get; }

    public DriveSession(LevelPlan plan, ReferenceCar reference, bool keepCollectables = false)
    {
        dataDir = Directory.CreateTempSubdirectory("boltwork-drivability-").FullName;
        DevLog.WriteToConsole = false;
        // A fresh engine for each drive, with its own data folder and services.
        Host = new HeadlessHost(FrameSeconds, services: GameRun.Services(dataDir));
        LevelManager.LoadScene = _ => { };
        // A player who has read the hints: none of them pauses the game.
        foreach (var key in new[] { TutorialManager.StartedKey, TutorialManager.PlaceItemKey, TutorialManager.StartDriveKey,
                     TutorialManager.DriveControllerKey, TutorialManager.PickItemKey, TutorialManager.ModifyCarKey })
            Preferences.SetInt(key, 1);
        Plan = keepCollectables ? plan with { IntroFlight = null } : plan with { IntroFlight = null, Collectables = Array.Empty<(string, Vector3)>() };
        LevelRig.Build(Plan, GameRun.Of(Host.Engine));
        Host.RunFrames(2);
        Car = Car.Instance()!;
        Game = GameManager.Instance!;
        foreach (var part in reference.Parts)
        {
            var copy = ObjectCopier.Copy(PartCatalogue.Get(part.ItemId).ItemPrefab!, Car.carBody!.TransformPoint(part.Local), Car.carBody.Rotation * ReferenceCar.TurnOf(part));
            CarBuildUtils.AddPartToCar(copy, Car);
        }
        Stick = Car.GetComponent<InputManager>()!;
        Vehicle = Car.GetComponent<VehicleController>()!;
        Stick.driveInputJoystick = null;
    }

    /// <summary>Drive mode, and frames until the countdown's "Go !".</summary>
    public void StartDriving()
    {
        Game.StartDriveMode();
        // The game's Drive press comes inside a frame, whose end takes away what the set-up destroyed
        // before the first step; a replay of a run recorded here does the same.
        Host.Engine.RunFrame(0f);
        if (!Host.RunUntil(() => Game.driveController.driveEnabled, 600)) throw new InvalidOperationException("the countdown never ended");
    }

    public Vector3 Centre => ObjectUtils.CalculateCentre(Car.Node);
    public float Speed => Car.GetComponent<RigidBody>()!.Velocity.Length();

    public void Frame(float throttle, float steer)
    {
        Stick.throttle = throttle;
        // The drive controller steers by the fourth power of the stick; the driver thinks in shares of full lock.
        Stick.steer = MathF.Sign(steer) * MathF.Pow(MathF.Min(MathF.Abs(steer), 1f), 0.25f);
        Host.RunFrame();
    }

    /// <summary>One frame with keys held as a keyboard holds them: each full or not at all.</summary>
    public void FrameKeys(int throttle, int steer)
    {
        Stick.throttle = throttle;
        Stick.steer = steer;
        Host.RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
