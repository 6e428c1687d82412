using System.Diagnostics;
using System.Globalization;
using Boltwork.Bench.LevelOne;
using Boltwork.Game;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Bench;

/// <summary>
/// The saved-cars window of Level 1 listing big cars (square layers of blocks, each car a little
/// different), in a window: how long each frame takes while the tiles make their pictures, how many
/// frames pass 20 ms, how much of each frame the pictures' own work takes, and how long until every
/// tile shows its picture; the window is then closed and opened again, when the pictures come from
/// the disk. "tiles-window [cars] [parts] [screenshot.png]".
/// </summary>
internal static class TilesWindowRun
{
    public static int Run(int cars, int parts, string? screenshot)
    {
        var dataDir = LevelOneSession.PrepareServices();
        using var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, VSync = false, SkipUnchangedFrames = false }, GameLauncher.Services(dataDir));
        var engine = host.Engine;
        var gallery = GameLauncher.Connect(engine, galleryUrl: null);
        foreach (var key in new[] { TutorialManager.StartedKey, TutorialManager.PlaceItemKey, TutorialManager.StartDriveKey,
                     TutorialManager.DriveControllerKey, TutorialManager.PickItemKey, TutorialManager.ModifyCarKey })
            Preferences.SetInt(key, 1);
        GameSetup.Start(engine, new GameOptions { Level = FirstLevel.SceneName }, window: true);

        var listings = new List<(FrameTimes Frames, List<double> PictureMs, int Until)>();
        FrameTimes? frames = null;
        List<double>? pictureMs = null;
        int stage = 0, frameInListing = 0, settled = 0;
        long last = Stopwatch.GetTimestamp();
        var budget = () => engine.GetSystem<RenderSystem>()!.PictureBudget;
        host.AfterFrame += () =>
        {
            long now = Stopwatch.GetTimestamp();
            long took = now - last;
            last = now;
            var manager = SceneQuery.First<ModelsManager>(includeInactive: true);
            switch (stage)
            {
                case 0 when GameManager.Instance is { carBuilder.isBuilding: true } && manager != null:
                    for (int i = 0; i < cars; i++) manager.SaveModel(BigCar(parts, i));
                    stage = 1;
                    break;
                case 1 or 3:
                    // Open the saved cars as the player does, then follow the frames until every tile shows its picture;
                    // the second time the tiles are made afresh, as the next start of the game makes them.
                    if (stage == 3) manager!.LoadSavedModels();
                    Button("models").onClick.Invoke();
                    (frames, pictureMs, frameInListing, settled) = (new FrameTimes(), new List<double>(), 0, 0);
                    if (stage == 1) host.Trace.Enabled = true;
                    stage++;
                    break;
                case 2 or 4:
                    frames!.Add(took);
                    pictureMs!.Add(budget().SpentLastFrameMs(engine.FrameCount));
                    frameInListing++;
                    var tiles = SceneQuery.All<ModelSelector>().Where(t => !t.Owner.IsDestroyPending).ToList();
                    bool done = tiles.Count >= cars && tiles.All(t => t.CameraImage!.Image!.Texture != t.CameraImage.m_renderTexture && t.modelTransform!.ChildCount == 0);
                    if (!done) settled = frameInListing;
                    if (done && frameInListing - settled > 30 || frameInListing > 3000)
                    {
                        listings.Add((frames, pictureMs, settled));
                        host.Trace.Enabled = false;
                        if (stage == 4 && screenshot != null) WindowHost.Capture(screenshot);
                        Button("models").onClick.Invoke();
                        stage = stage == 2 ? 3 : 5;
                    }
                    break;
                case 5:
                    engine.QuitRequested = true;
                    break;
            }
        };
        host.Run();
        Console.WriteLine("The first listing's frames, stage by stage (pictures are drawn at the end of the frame):");
        StageReport.Write(host.Trace.Frames);
        foreach (var (listing, (times, spent, until)) in listings.Select((l, i) => (i == 0 ? "first listing, pictures drawn" : "second listing, pictures read from the disk", l)))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{listing}: {cars} cars of {parts} parts, every picture shown after {until} frames; frames {times.Summary()}, {times.Over(20).Count()} over 20 ms; pictures' work a frame: max {spent.Max():0.00} ms, {spent.Count(s => s > PictureBudget.FrameBudgetMs + 0.5):0} frames over {PictureBudget.FrameBudgetMs + 0.5} ms"));
        gallery.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }

    private static Button Button(string name) => SceneQuery.All<Button>().First(b => b.Owner.Name == name);

    /// <summary>A car of square layers of blocks; <paramref name="variant"/> shifts one block so that every car is a picture of its own.</summary>
    internal static ModelData BigCar(int parts, int variant)
    {
        var model = new ModelData { version = ModelSerializer.CURRENT_VERSION, id = "big-" + variant, items = new List<SavedItem>() };
        int side = (int)MathF.Ceiling(MathF.Sqrt(parts / 3f));
        for (int i = 0; i < parts; i++)
        {
            int layer = i / (side * side), at = i % (side * side);
            var position = new Vector3(at % side - side / 2f, layer + 0.5f, at / side - side / 2f);
            if (i == parts - 1) position += new Vector3(0, 1 + variant, 0);
            model.items.Add(new SavedItem { itemId = "block", position = new SavedVector(position), rotation = new SavedQuaternion(Quaternion.Identity) });
        }
        return model;
    }
}
