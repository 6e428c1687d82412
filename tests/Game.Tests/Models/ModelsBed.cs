using System.Numerics;
using Boltwork.Gallery.Contract;
using Boltwork.Game.Accounts;
using Boltwork.Game.Ads;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Gallery;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using Boltwork.Game.Tests.Ads;
using Boltwork.Game.Tests.Gallery;
using Boltwork.Platform;
using Boltwork.Platform.Ads;
using Boltwork.Platform.Backend;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Models;

/// <summary>
/// A building level with the saved-models and gallery panels as the game builds them, the models
/// manager on them, an ads manager over a scripted advertising service, and a backend client (a fake
/// unless a test brings a real one). Game statics, the log and the backend services are reset.
/// </summary>
internal sealed class ModelsBed : IDisposable
{
    public ModelsBed(IBackendClient? client = null, bool createManager = true, Action? seedStore = null)
    {
        Level = new BuildTestHost();
        MainThreadDispatcher.Initialize();
        UiSystem.Install(Level.Host.Engine, window: false);
        Fake = client as FakeBackendClient ?? new FakeBackendClient();
        BackendServices.Client = client ?? Fake;
        BackendServices.AndroidBridge = null;
        BackendServices.Device = DevicePlatform.Desktop;
        AccountAuthentication.android_id = AccountAuthentication.ios_id = AccountAuthentication.custom_id = "";

        var adsObject = new SceneObject("ads");
        adsObject.SetActive(false);
        Ads = adsObject.AddComponent(new AdsManager { Service = Advertising });
        adsObject.SetActive(true);

        Canvas = UiFactory.Canvas("ui");
        Models = ModelsScreen.Build(Canvas.Node);
        Gallery = GalleryScreen.Build(Canvas.Node);
        seedStore?.Invoke();
        if (createManager) CreateManager();
        Frame();
    }

    public BuildTestHost Level { get; }
    public FakeBackendClient Fake { get; }
    public ScriptedAdvertising Advertising { get; } = new();
    public AdsManager Ads { get; }
    public Canvas Canvas { get; }
    public ModelsPanel Models { get; }
    public GalleryPanel Gallery { get; }
    public ModelsManager Manager { get; private set; } = null!;

    public MemoryAnalyticsSink Events => (MemoryAnalyticsSink)Analytics.Sink;

    public Car Car => Level.Car;

    public ModelsManager CreateManager()
    {
        Manager = ModelsScreen.AddManager(Models, Level.Car, Level.Inventory, Gallery);
        Manager.carBuilder = Level.Builder;
        GalleryScreen.Wire(Gallery, Manager);
        return Manager;
    }

    public void Frame(int n = 1) => Level.Frame(n);

    /// <summary>Frames until the fake has answered everything and the answers have run.</summary>
    public void Settle() => Frame(8);

    /// <summary>How long <see cref="FramesUntil"/> waits before it calls the answer lost.</summary>
    public static readonly TimeSpan AnswerDeadline = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Frames in real time until <paramref name="done"/> holds, for answers that come from worker
    /// threads: a loaded machine can keep a worker waiting for seconds while frames race ahead, so no
    /// frame count is enough. Fails, naming <paramref name="what"/>, only when nothing came within
    /// <see cref="AnswerDeadline"/>, which only a lost answer or a hang takes.
    /// </summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < AnswerDeadline)
        {
            Frame();
            Thread.Sleep(1);
        }
        Assert.True(done(), $"waited {clock.Elapsed.TotalSeconds:0.0} s for {what}");
    }

    public List<ModelSelector> SavedTiles() => Tiles(Models.Content);

    public List<ModelSelector> GalleryTiles() => Tiles(Gallery.Content);

    private static List<ModelSelector> Tiles(Node content) =>
        content.Owner.GetComponentsInChildren<ModelSelector>(includeInactive: true).Where(t => !t.Owner.IsDestroyPending).ToList();

    /// <summary>The names of the gallery row's children in order, tiles as their item id and the button as "more".</summary>
    public List<string> GalleryRow() => Gallery.Content.Children
        .Where(c => !c.Owner.IsDestroyPending)
        .Select(c => c.Owner.GetComponent<GalleryLoadMoreButton>() != null ? "more" : c.Owner.GetComponent<ModelSelector>()!.modelInfo!.galleryItemId!)
        .ToList();

    /// <summary>The texts of the notices on screen, oldest first.</summary>
    public IReadOnlyList<string> Notices() => UiSystem.For(Level.Host.Engine).Notices.Texts;

    /// <summary>The newest popup on screen.</summary>
    public Popup? TopPopup() => Popups.Visible.LastOrDefault();

    public static string Caption(Button button) => button.Owner.GetComponentInChildren<Label>(includeInactive: true)!.Text;

    /// <summary>A model of the given part kinds, one unit apart along x.</summary>
    public static ModelData Model(string id, params string[] parts)
    {
        var model = new ModelData { version = 3, id = id, position = new SavedVector(Vector3.Zero) };
        for (int i = 0; i < parts.Length; i++)
            model.items.Add(new SavedItem
            {
                itemId = parts[i],
                position = new SavedVector(new Vector3(i, 0.5f, 0)),
                rotation = new SavedQuaternion(Quaternion.Identity),
            });
        return model;
    }

    public static CatalogItem Item(string id, string creator, ModelData model, ItemRating? rating = null) => new()
    {
        Id = id,
        Type = "ugc",
        CreatorEntity = new EntityKey { Id = creator, Type = FakeBackendClient.PlayerType },
        DisplayProperties = BackendJson.ParseObject(ModelSerializer.SerializeModel(model)),
        Rating = rating,
    };

    public static SearchItemsResponse Page(string? token, params CatalogItem[] items) => new() { Items = items.ToList(), ContinuationToken = token };

    public void Dispose()
    {
        Level.Dispose();
    }
}
