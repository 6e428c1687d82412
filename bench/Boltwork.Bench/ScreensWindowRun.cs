using Boltwork.Bench.LevelOne;
using Boltwork.Game;
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Game.Models;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Bench;

/// <summary>
/// Pictures of the game's screens in a real window, as the README shows them: the level list, the
/// settings, the controls, Level 1 with a small car built on it (the focus on a part card), My cars
/// with that car saved under a name, the naming popup, the gallery after publishing it, the drive
/// and the pause menu. Each step waits for the screen to settle, then the window's picture is written
/// as NAME-WIDTHxHEIGHT.png. "screens [width height] [folder]" (default 1280 720 docs/screenshots).
/// </summary>
internal static class ScreensWindowRun
{
    internal sealed record Step(string? Picture, Func<Engine, bool> Ready, Action<Engine>? Then = null);

    public static int Run(int width, int height, string folder)
    {
        var dataDir = LevelOneSession.PrepareServices();
        var services = GameLauncher.Services(dataDir);
        Directory.CreateDirectory(folder);
        using var host = new WindowHost(new WindowOptions { Width = width, Height = height, SkipUnchangedFrames = false }, services);
        var engine = host.Engine;
        var gallery = GameLauncher.Connect(engine, galleryUrl: null);
        GameSetup.Start(engine, new GameOptions(), window: true);
        foreach (var key in new[] { TutorialManager.StartedKey, TutorialManager.PlaceItemKey, TutorialManager.StartDriveKey, TutorialManager.DriveControllerKey, TutorialManager.PickItemKey, TutorialManager.ModifyCarKey })
            services.Store!.SetInt(key, 1);

        var steps = new Queue<Step>(Steps());
        int settled = 0;
        host.AfterFrame += () =>
        {
            if (steps.Count == 0) { engine.QuitRequested = true; return; }
            var step = steps.Peek();
            if (!step.Ready(engine)) { settled = 0; return; }
            // A screen is pictured once it has stood still for a moment (views fade in, tiles draw).
            if (++settled < 45) return;
            settled = 0;
            steps.Dequeue();
            if (step.Picture != null)
            {
                var path = Path.Combine(folder, $"{step.Picture}-{width}x{height}.png");
                WindowHost.Capture(path);
                Console.WriteLine(path);
            }
            step.Then?.Invoke(engine);
        };
        host.Run();
        gallery.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }

    internal static IEnumerable<Step> Steps()
    {
        static Button ButtonNamed(string name) => SceneQuery.All<Button>().First(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy);
        static View ViewNamed(string name) => SceneQuery.All<View>(includeInactive: true).First(v => v.Owner.Name == name && !v.Owner.IsDestroyed);
        static GameManager? Game() => GameManager.Instance;
        static ModelsManager Models() => SceneQuery.First<ModelsManager>()!;

        yield return new Step("level-list", _ => SceneQuery.First<LevelSelector>() != null, _ => ButtonNamed("settings").Press());
        yield return new Step("settings", _ => ViewNamed("settings").IsVisible, _ => { ViewNamed("settings").Hide(false); ViewNamed("controls").Show(false); });
        yield return new Step("controls", _ => ViewNamed("controls").IsVisible, _ => { ViewNamed("controls").Hide(false); LevelManager.StartLevel("Level 1"); });
        yield return new Step(null, _ => Game()?.introCamera != null, _ => SceneQuery.First<KeyframeAnimation>()?.Finish());
        yield return new Step(null, _ => Game()?.carBuilder.isBuilding == true, _ => BuildACar(Game()!));
        yield return new Step(null, _ => Game()!.carBuilder.car.carBody!.ChildCount >= 3, e =>
        {
            // The keyboard's view of it: the focus ring on the first part card.
            var card = SceneQuery.All<PartSelector>().First().GetComponent<Selectable>();
            UiSystem.For(e).Focus.Focus(card, show: true);
        });
        yield return new Step("level1-build", _ => true, _ =>
        {
            Models().Library.SaveCurrentModel("Red racer");
            ButtonNamed("models").Press();
        });
        yield return new Step("my-cars", _ => SceneQuery.All<View>().Any(v => v.Owner.Name == "window" && v.Owner.Node.Parent!.Owner.Name == "saved models" && v.IsVisible), _ => Models().Library.AskToSaveCurrentModel());
        yield return new Step("name-popup", _ => Popups.Visible.Count > 0, _ =>
        {
            Popups.Visible.Last().Hide(false);
            Models().Gallery.PublishCurrentModelToGallery("Red racer");
        });
        // The advert after a publish plays, then the gallery opens and lists the car.
        yield return new Step(null, _ => !Models().isGalleryActionInProgress, _ => ButtonNamed("gallery").Press());
        yield return new Step("gallery", _ => !Models().isGalleryActionInProgress && Models().GalleryModelsContentPanel!.ChildCount > 0, _ =>
        {
            ButtonNamed("gallery").Press();
            Game()!.StartDriveMode();
        });
        yield return new Step(null, _ => Game()!.gameState == GameState.DRIVING);
        yield return new Step("level1-drive", _ => true, _ => SceneQuery.First<PauseMenu>()!.Pause());
        yield return new Step("pause", _ => SceneQuery.First<PauseMenu>()!.IsPaused);
    }

    /// <summary>A block with a small wheel each side, put on the platform as a player would.</summary>
    private static void BuildACar(GameManager game)
    {
        var builder = game.carBuilder;
        var centre = builder.buildPlatform!.Node.Position;
        void Put(string itemId, System.Numerics.Vector3 at)
        {
            var card = SceneQuery.All<PartSelector>().First(p => p.partPrefab!.GetComponent<Boltwork.Game.Building.Item>()!.ItemData.ItemId == itemId);
            builder.OnPartSelect(card.partPrefab!);
            builder.MoveDraggedTo(at);
            builder.TryPlaceDragged();
        }
        Put("block", centre + new System.Numerics.Vector3(0, 1, 0));
        Put("wheel_small", centre + new System.Numerics.Vector3(0.9f, 0.6f, 0));
        Put("wheel_small", centre + new System.Numerics.Vector3(-0.9f, 0.6f, 0));
    }
}
