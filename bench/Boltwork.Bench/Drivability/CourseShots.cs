using System.Globalization;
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
/// Pictures of levels in a window, as the game draws them: for each level its build view seen from
/// high above (the whole course) and, driven by the keyboard driver in the standard reference car, a
/// moment of its drive (a share of the way along its route); "&lt;level&gt;-above.png" and
/// "&lt;level&gt;.png" in the folder given. The Sandbox is driven straight up its middle avenue.
/// With <c>hand</c> set, the first level is only opened and the reference car put in drive mode;
/// from there the keyboard is the player's (to drive a level by hand under a virtual screen).
/// </summary>
internal static class CourseShots
{
    private enum Stage { Open, Building, Above, Drive, Driving, Done }

    public static int Run(string folder, int width, int height, IReadOnlyList<string> levels, float share, bool hand = false)
    {
        Directory.CreateDirectory(folder);
        var dataDir = Directory.CreateTempSubdirectory("boltwork-course-shots-").FullName;
        DevLog.WriteToConsole = false;
        using var host = new WindowHost(new WindowOptions { Width = width, Height = height, TargetFps = 0, VSync = false, SkipUnchangedFrames = false, FixedFrameSeconds = hand ? null : 1f / 60f }, GameLauncher.Services(dataDir));
        var engine = host.Engine;
        var gallery = GameLauncher.Connect(engine, galleryUrl: null);
        foreach (var key in new[] { TutorialManager.StartedKey, TutorialManager.PlaceItemKey, TutorialManager.StartDriveKey,
                     TutorialManager.DriveControllerKey, TutorialManager.PickItemKey, TutorialManager.ModifyCarKey })
            Preferences.SetInt(key, 1);
        GameSetup.Start(engine, new GameOptions(), window: true);
        var run = GameRun.Of(engine);
        var reference = ReferenceCar.All.First(c => c.Name == "standard");

        int index = 0, wait = 0, frames = 0, driven = 0;
        var stage = Stage.Open;
        KeyboardDriver? driver = null;
        GameManager? game = null;
        string File(string suffix) => Path.Combine(folder, levels[index].Replace(' ', '-').ToLowerInvariant() + suffix + ".png");
        host.AfterFrame += () =>
        {
            if (index >= levels.Count) { engine.QuitRequested = true; return; }
            if (++frames > 60 * 60 * 8 && !hand) engine.QuitRequested = true;
            if (wait > 0) { wait--; return; }
            var id = levels[index];
            switch (stage)
            {
                case Stage.Open:
                    LevelManager.StartLevel(run, id);
                    stage = Stage.Building;
                    break;
                case Stage.Building when GameManager.Instance is { carBuilder.isBuilding: true } g && LevelManager.currentLevelId == id:
                    game = g;
                    PlaceCar(g.carBuilder.car, reference, run);
                    LookFromAbove(game);
                    SetOverview(engine, true);
                    stage = Stage.Above;
                    wait = 20;
                    break;
                case Stage.Above:
                    if (!hand) WindowHost.Capture(File("-above"));
                    Camera.Main!.GetComponent<CameraController>()!.Enabled = true;
                    SetOverview(engine, false);
                    game!.StartDriveMode();
                    stage = Stage.Drive;
                    break;
                case Stage.Drive when game!.gameState == GameState.DRIVING && hand:
                    stage = Stage.Done;
                    break;
                case Stage.Drive when game!.gameState == GameState.DRIVING:
                    var plan = Scenes.PlanOfLevel(id)!;
                    var route = plan.Route.Count > 0 ? plan.Route : [new Vector3(0f, 0f, 80f)];
                    driver = new KeyboardDriver(route, Centre(game));
                    driven = 0;
                    stage = Stage.Driving;
                    break;
                case Stage.Done when hand && frames % 120 == 0:
                    // Where the car is, for a player who drives by hand to say where something looked wrong.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"car at {Centre(game!):0.0}"));
                    break;
                case Stage.Driving:
                    var car = game!.carBuilder.car;
                    var vehicle = car.GetComponent<VehicleController>()!;
                    var body = car.GetComponent<RigidBody>()!;
                    float speed = vehicle.ForwardSpeed;
                    float lockAt = vehicle.MaxSteerAngle / (1f + MathF.Abs(speed) / vehicle.SteerHalvingSpeed);
                    var keys = driver!.Drive(frames / 60f, new KeyboardDriver.Sight(Centre(game), car.Node.Forward, speed, body.AngularVelocity.Y, car.Node.Up.Y), lockAt, DrivabilityRun.Wheelbase(vehicle));
                    var stick = car.GetComponent<InputManager>()!;
                    stick.driveInputJoystick = null;
                    stick.throttle = keys.Throttle;
                    stick.steer = keys.Steer;
                    // A drive that has not got there in eight seconds is pictured where it is (a window under a
                    // software renderer draws a few frames a second).
                    if (driver.Progress >= driver.RouteLength * share || game.gameState == GameState.WIN || ++driven > 60 * 8)
                    {
                        WindowHost.Capture(File(""));
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{id}: {File("-above")}, {File("")}"));
                        index++;
                        stage = Stage.Open;
                        wait = 5;
                    }
                    break;
            }
        };
        host.Run();
        gallery.StopAsync().GetAwaiter().GetResult();
        engine.Log.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return index >= levels.Count ? 0 : 1;
    }

    private static (float Start, float End) fog;

    /// <summary>From high above: no fog to hide the far side, and no screens over the picture.</summary>
    private static void SetOverview(Engine engine, bool on)
    {
        var lighting = engine.GetSystem<RenderSystem>()!.Lighting;
        if (on)
        {
            fog = (lighting.FogStart, lighting.FogEnd);
            (lighting.FogStart, lighting.FogEnd) = (3000f, 6000f);
        }
        else (lighting.FogStart, lighting.FogEnd) = fog;
        foreach (var canvas in SceneQuery.All<Boltwork.Platform.UI.Canvas>(includeInactive: true))
            if (canvas.Owner.Name == "level ui") canvas.Owner.SetActive(!on);
    }

    private static Vector3 Centre(GameManager game) => ObjectUtils.CalculateCentre(game.carBuilder.car.Node);

    private static void PlaceCar(Car car, ReferenceCar reference, GameRun run)
    {
        foreach (var part in reference.Parts)
        {
            var copy = ObjectCopier.Copy(PartCatalogue.Get(run, part.ItemId).ItemPrefab!, car.carBody!.TransformPoint(part.Local), car.carBody.Rotation * ReferenceCar.TurnOf(part));
            CarBuildUtils.AddPartToCar(copy, car);
        }
    }

    /// <summary>The level camera high over the middle of the play area, looking down on it from the south.</summary>
    private static void LookFromAbove(GameManager game)
    {
        var course = game.carBuilder.car.GetComponent<CarRecovery>()!.course!;
        var min = course.PlayMin;
        var max = course.PlayMax;
        var middle = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        float span = MathF.Max(max.X - min.X, max.Y - min.Y);
        var camera = Camera.Main!;
        camera.GetComponent<CameraController>()!.Enabled = false;
        camera.Node.Position = middle + new Vector3(0f, span * 0.72f, -span * 0.62f);
        camera.Node.LookAt(middle + new Vector3(0f, 0f, span * 0.06f));
        camera.FarPlane = MathF.Max(camera.FarPlane, span * 3f);
    }
}
