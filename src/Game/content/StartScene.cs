/*
 * Assembles the opening scene in code: first the start-up object, then the scenery with the
 * showcase car and its camera, and last the level-select screen. The game-wide objects hang under
 * one start-up node that stays inactive while they are built and is switched on only once its
 * ApplicationStartup component holds the list of them. The car is put together from copies of
 * catalogue prefabs under a single node, so turning that node turns the whole car.
 */
using Boltwork.Game.Ads;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;
using ui;

namespace Boltwork.Game.Content;

/// <summary>
/// The first scene: the start-up object with the game-wide objects (loading screen, adverts, audio
/// settings, the advert screen), a turning showcase car and the level-select screen.
/// </summary>
internal static class StartScene
{
    public static void Build(GameRun run)
    {
        BuildStartup(run);
        BuildShowcase();
        LevelSelectScreen.Build();
    }

    private static void BuildStartup(GameRun run)
    {
        var startup = new SceneObject("start-up");
        // Inactive from here until the last line of the method, so no child goes live before its
        // siblings exist and the singletons list is filled.
        startup.SetActive(false);
        var loader = SceneLoader.CreateDefault("Loading", startup.Node);
        var ads = new SceneObject("ads", startup.Node);
        ads.AddComponent<AdsManager>();
        var audio = new SceneObject("audio settings", startup.Node);
        audio.AddComponent(new AudioSettingStore { audioMixer = run.Mixer });
        var advertScreen = AdvertScreen.Build(startup.Node);
        var music = new SceneObject("music", startup.Node);
        music.AddComponent(new MusicLoop { Mixer = run.Mixer, VolumeParameter = GameAudio.MusicVolume });
        var sounds = new SceneObject("sound cues", startup.Node);
        sounds.AddComponent(new SoundCues { Mixer = run.Mixer, MixerGain = GameAudio.UiVolume });
        var singletons = new List<SceneObject> { loader.Owner, ads, audio, advertScreen, music, sounds };
        // Each object is also switched off itself; otherwise activating the parent below would
        // bring them all up at once.
        foreach (var s in singletons) s.SetActive(false);
        startup.AddComponent(new ApplicationStartup { singletons = singletons });
        startup.SetActive(true);
    }

    /// <summary>A car of the game's own parts on a platform, turning slowly behind the menu.</summary>
    private static void BuildShowcase()
    {
        Scenery.Ground(1600f, Scenery.Grass);
        foreach (var r in Scenery.Slab("stage", new Vector3(0, 0.2f, 0), new Vector3(9f, 0.4f, 9f), new Color4(0.70f, 0.72f, 0.76f), solid: false).GetComponents<Renderer>()) r.Surface = SurfacePattern.Tiles;
        // Ten trees from x = -18 to 18, with depth cycling through z = 14, 17 and 20; i = 4 stands
        // at (-2, 0, 17).
        for (int i = 0; i < 10; i++) Scenery.Tree(new Vector3(-18f + i * 4f, 0, 14f + (i % 3) * 3f), 0.9f);
        Scenery.Building(new Vector3(-16f, 0, 26f), new Vector3(8, 9, 8), new Color4(0.86f, 0.8f, 0.7f));
        Scenery.Building(new Vector3(14f, 0, 30f), new Vector3(10, 12, 8), new Color4(0.62f, 0.7f, 0.78f));

        var car = new SceneObject("showcase");
        // Part positions below are relative to this node, so the long block at 0.92 sits at world
        // height 1.32.
        car.Node.Position = new Vector3(0, 0.4f, 0);
        Show("long_block", car, new Vector3(0, 0.92f, 0));
        Show("cabin", car, new Vector3(0, 1.92f, -0.5f));
        Show("block", car, new Vector3(0, 1.92f, 0.5f));
        Show("booster", car, new Vector3(0, 0.92f, -1.5f));
        // The signs choose the corner: (-1, 0.5) gives x = -0.71, z = 0.6. Wheels on the negative
        // x side are turned half round to mirror the others.
        foreach (var (x, z, flip) in new[] { (1f, 0.5f, false), (1f, -0.5f, false), (-1f, 0.5f, true), (-1f, -0.5f, true) })
            Show("wheel_large", car, new Vector3(x * 0.71f, 0.6f, z * 1.2f), flip ? 180f : 0f);
        car.AddComponent(new Hover { degreesPerSecond = 14f });
        // A slow turn: left alone, the level list draws at a lower rate while only the car moves.
        car.AddComponent(new CalmMotion());

        var camera = new SceneObject("camera");
        camera.Node.Position = new Vector3(1.2f, 3.4f, -8.8f);
        // Aims left of the car at x = 0, which therefore shows right of centre.
        camera.Node.LookAt(new Vector3(-2.6f, 1.1f, 0));
        // Clears one bit of the mask, so this camera draws every layer except the button models.
        camera.AddComponent(new Camera { IsMain = true, FieldOfView = 45f, CullingMask = ~(1 << LayerConstants.BUTTON_MODEL_LAYER) });
    }

    private static void Show(string itemId, SceneObject parent, Vector3 at, float yaw = 0f)
    {
        // Requires an item id whose catalogue entry has a prefab; the pose is then set relative to
        // the parent.
        var copy = ObjectCopier.Copy(PartCatalogue.Get(itemId).ItemPrefab!, parent.Node, keepWorldPlacement: false);
        copy.Node.LocalPosition = at;
        copy.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Up, yaw * Euler.Deg2Rad);
        ObjectUtils.MakeUiModel(copy);
    }
}
