/*
 * Measures what a large stored ghost costs, by playing the quest in a real window and driving it
 * from the AfterFrame callback. That callback is a small state machine: wait for build mode, place
 * a part, save the ghost and start the drive, time the countdown, then time drive frames with the
 * ghost switched on and off in turn. BigGhost makes the car and its recorded path, and
 * PlaceOnePart gives the player something to drive. Run prints the timings once the callback has
 * asked the engine to quit.
 */
using System.Diagnostics;
using System.Globalization;
using Boltwork.Bench.LevelOne;
using Boltwork.Game;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using carsave;

namespace Boltwork.Bench;

/// <summary>
/// The quest in a window with a stored ghost of a big car (square layers of blocks) driving beside
/// the player's: how long the countdown's frames and "Go !" take while the ghost is read and built,
/// and what the ghost adds to a drive frame, measured side by side (the ghost shown on one frame,
/// hidden on the next). "ghost-window [parts] [screenshot.png]".
/// </summary>
internal static class GhostWindowRun
{
    public static int Run(int parts, string? screenshot)
    {
        var dataDir = LevelOneSession.PrepareServices();
        // With VSync off and unchanged frames drawn as well, the time between callbacks reflects
        // the work of a frame, not a wait for the display.
        using var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, VSync = false, SkipUnchangedFrames = false }, GameLauncher.Services(dataDir));
        var engine = host.Engine;
        var gallery = GameLauncher.Connect(engine, galleryUrl: null);
        foreach (var key in new[] { TutorialManager.StartedKey, TutorialManager.PlaceItemKey, TutorialManager.StartDriveKey,
                     TutorialManager.DriveControllerKey, TutorialManager.PickItemKey, TutorialManager.ModifyCarKey })
            Preferences.SetInt(key, 1);
        // The tutorial keys above are stored before this call, so the level finds them set from
        // its first frame.
        GameSetup.Start(engine, new GameOptions { Level = QuestLevel.SceneName }, window: true);

        GameManager? game = null;
        var countdown = new FrameTimes();
        var withGhost = new FrameTimes();
        var withoutGhost = new FrameTimes();
        double goMs = 0;
        int stage = 0, driveFrames = 0;
        var clock = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        host.AfterFrame += () =>
        {
            long now = Stopwatch.GetTimestamp();
            // The time from one callback to the next, so it belongs to the frame just finished and
            // is credited to the stage set before it.
            long took = now - last;
            last = now;
            var racer = SceneQuery.First<GhostRacer>();
            switch (stage)
            {
                case 0 when GameManager.Instance is { carBuilder.isBuilding: true } g && racer != null:
                    game = g;
                    PlaceOnePart(g);
                    stage = 1;
                    break;
                case 1:
                    // One frame after the part was placed. The ghost has to be in the store before
                    // StartDriveMode, as it is read during the countdown.
                    GhostStore.Save(QuestLevel.SceneName, BigGhost(game!, parts));
                    game!.StartDriveMode();
                    stage = 2;
                    break;
                case 2 when game!.gameState == GameState.STARTING:
                    countdown.Add(took);
                    break;
                case 2 when game!.gameState == GameState.DRIVING:
                    // The first frame seen in DRIVING is the one that made the switch; it is kept
                    // apart so that it distorts neither the countdown's figures nor the drive's.
                    goMs = took * 1000.0 / Stopwatch.Frequency;
                    stage = 3;
                    break;
                case 3:
                    // The frame just drawn showed the ghost or not, as the last frame set it.
                    (racer!.Ghost!.ActiveSelf ? withGhost : withoutGhost).Add(took);
                    driveFrames++;
                    if (screenshot != null && driveFrames == 6)
                    {
                        // The picture is taken a frame later, in stage 4, so that a frame with the
                        // ghost visible has been drawn by then. Such a run ends with only six
                        // drive samples.
                        racer.Ghost.SetActive(true);
                        stage = 4;
                        break;
                    }
                    // Alternating every frame spreads slow drifts, such as a warming machine, over
                    // both sets; 400 frames give about 200 samples each.
                    racer.Ghost.SetActive(!racer.Ghost.ActiveSelf);
                    if (driveFrames >= 400) engine.QuitRequested = true;
                    break;
                case 4:
                    WindowHost.Capture(screenshot!);
                    engine.QuitRequested = true;
                    break;
            }
            // Ends the run if a stage never comes, for instance when build mode is not reached;
            // the report then prints whatever was gathered.
            if (clock.Elapsed.TotalMinutes > 10) engine.QuitRequested = true;
        };
        host.Run();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ghost of {parts} parts: countdown frames {countdown.Summary()}; the frame of \"Go !\" {goMs:0.0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drive frames with the ghost: {withGhost.Summary()}\ndrive frames without it: {withoutGhost.Summary()}\nwith / without: median {withGhost.MedianMs / withoutGhost.MedianMs:0.00}×, {withGhost.MedianMs - withoutGhost.MedianMs:0.0} ms"));
        gallery.StopAsync().GetAwaiter().GetResult();
        engine.Log.Dispose();
        // A folder that can't be removed is left behind and doesn't fail a finished measurement.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }

    private static void PlaceOnePart(GameManager game)
    {
        var builder = game.carBuilder;
        // Selecting gives the builder a dragged part, which is then snapped above the platform and
        // placed; the three calls depend on this order.
        builder.OnPartSelect(SceneQuery.All<Game.Inventory.PartSelector>().First().partPrefab!);
        builder.SnapDraggable(builder.buildPlatform!.Node.Position + new Vector3(0, 1, 0), putOnGround: true);
        builder.TryPlaceDragged();
    }

    /// <summary>A run beside the player's start, a car of square layers of blocks rolling slowly ahead and stopping in view.</summary>
    private static GhostRun BigGhost(GameManager game, int parts)
    {
        var model = new ModelData { version = ModelSerializer.CURRENT_VERSION, items = new List<SavedItem>() };
        // The smallest square that holds the parts in at most three layers: 500 parts give a side
        // of 13, so layers of 169, 169 and 162.
        int side = (int)MathF.Ceiling(MathF.Sqrt(parts / 3f));
        for (int i = 0; i < parts; i++)
        {
            // Fills a layer row by row before starting the next. With side 13, part 200 is in
            // layer 1 at place 31, so x = 5 - 6.5 = -1.5, y = 1.5 and z = 2 - 6.5 = -4.5.
            int layer = i / (side * side), at = i % (side * side);
            model.items.Add(new SavedItem
            {
                itemId = "block",
                position = new SavedVector(new Vector3(at % side - side / 2f, layer + 0.5f, at / side - side / 2f)),
                rotation = new SavedQuaternion(Quaternion.Identity),
            });
        }
        var car = game.carBuilder.car.Node;
        var run = new GhostRun { ModelText = ModelSerializer.SerializeModel(model) };
        // The offset grows with the ghost's width, which reaches about side / 2 towards the
        // player, so the two cars stay apart at larger part counts.
        var start = car.Position + car.Right * (side + 2f);
        // At 0.02 s a step the ghost rolls at 2 a second, reaches 4 ahead at step 100 and then
        // stands still, 60 seconds of poses in all.
        for (int step = 0; step < 3000; step++)
            run.Add(start + car.Forward * MathF.Min(2f * step * 0.02f, 4f), car.Rotation);
        return run;
    }
}
