using Boltwork.Game.Ads;
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Gallery;
using Boltwork.Game.Inventory;
using Boltwork.Game.Persistence;
using carsave;

namespace Boltwork.Game.Models;

/// <summary>
/// The player's model library and the gallery: reads the saved models when the level is created,
/// keeps one tile per model, saves, removes and loads models, and runs the gallery operations.
/// The two halves are classes of their own, each owned by this component: <see cref="Library"/>
/// (the saved models and their tiles) and <see cref="Gallery"/> (listing, publishing, rating and
/// deleting gallery models). What both use stays here: the tile templates and panels, loading a
/// model onto the car, the popups and the adverts; the halves' operations are reached through
/// this component as before. Its collaborators must be set before its object comes alive (it
/// reads the library then). Main thread.
/// </summary>
public sealed partial class ModelsManager : Component
{
    /// <summary>Parent of the saved-model tiles: the content of a horizontal scroll view under this object.</summary>
    public Node? SavedModelsContentPanel;

    /// <summary>Parent of the gallery tiles and the load-more button.</summary>
    public Node? GalleryModelsContentPanel;

    /// <summary>Template copied for each saved model.</summary>
    public ModelSelector? SavedModelSelectorPrefab;

    /// <summary>Template copied for each gallery model.</summary>
    public ModelSelector? GalleryModelSelectorPrefab;

    /// <summary>Template copied after the last gallery tile when another page exists.</summary>
    public GalleryLoadMoreButton? GalleryLoadMoreButtonPrefab;

    /// <summary>Shows model ids on the tiles and a remove button on every tile.</summary>
    public bool AdminMode;

    [NotCopied] public UiManager? uiManager;

    /// <summary>Build mode, whose rules a car from outside the device must meet to load; wired where the level is built.</summary>
    [NotCopied] public Building.CarBuilder? carBuilder;
    [NotCopied] public AdsManager? m_adsManager;

    /// <summary>The car of the level's build-mode controller: the one saved, shared, published and loaded. Set where the level is built.</summary>
    [NotCopied] public Car? car;

    /// <summary>The level's inventory, which names the parts a model lacks. Set where the level is built.</summary>
    [NotCopied] public InventoryManager? inventory;

    /// <summary>What the car on the platform is called: the name it was loaded or saved with; null for a new car.</summary>
    [NotCopied] public string? CurrentCarName;

    /// <summary>The name offered for the car on the platform: its own, or the next default among the saved cars' names.</summary>
    public string OfferedCarName() => CurrentCarName ?? carsave.CarName.Default(savedModelsData.Select(m => m.name));

    /// <summary>The saved models and their tiles.</summary>
    [NotCopied] private ModelLibrary? library;

    /// <summary>The gallery's state and operations.</summary>
    [NotCopied] private GalleryModels? gallery;

    public ModelLibrary Library => library ??= new ModelLibrary(this);

    public GalleryModels Gallery => gallery ??= new GalleryModels(this);

    /// <summary>The readable saved models, in key order.</summary>
    public List<ModelData> savedModelsData
    {
        get => Library.savedModelsData;
        set => Library.savedModelsData = value;
    }

    /// <summary>The first models manager of the loaded scenes, active or not, searched afresh on every call.</summary>
#pragma warning disable RS0030 // A face the design names: it searches the loaded scenes, active or not, on every call.
    public static ModelsManager? Instance => SceneQuery.First<ModelsManager>(includeInactive: true);
#pragma warning restore RS0030

    protected override void OnCreate()
    {
        uiManager = UiManager.Instance;
        m_adsManager = AdsManager.Instance;
        Library.ReadStore();
    }

    /// <summary>The routines stop with the manager: a page of gallery tiles still going in over frames is dropped.</summary>
    protected override void OnDisable() => gallery?.OnOwnerDisabled();

    /// <summary>The readable stored models, in key order; unreadable entries are logged and left out.</summary>
    public static List<ModelData> ReadModelsData() => Readable(SavedModelsStore.ReadEntries());

    internal static List<ModelData> Readable(List<SavedModelEntry> entries)
    {
        var models = new List<ModelData>(entries.Count);
        foreach (var entry in entries)
            if (entry.Model != null) models.Add(entry.Model);
        return models;
    }

    /// <summary>Rebuilds the saved-model tiles: the old ones go at the end of the frame.</summary>
    public void LoadSavedModels() => Library.LoadSavedModels();

    internal static void DestroyChildren(Node parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) parent.GetChild(i).Owner.Destroy();
    }

    /// <summary>A copy of the template as the last child of the parent, with its tile filled; null without a template or parent.</summary>
    internal static ModelSelector? AddTile(ModelSelector? template, Node? parent, ModelInfo modelInfo)
    {
        if (template == null || !parent.Exists()) return null;
        var tile = ObjectCopier.Copy(template.Owner, parent!, keepWorldPlacement: false).GetComponent<ModelSelector>();
        tile?.LoadModelSelector(modelInfo);
        return tile;
    }

    /// <summary>The first live tile under the panel that matches; hidden panels included, a closed window still loses its tile.</summary>
    internal static ModelSelector? FindTile(Node? panel, Func<ModelSelector, bool> match)
    {
        if (!panel.Exists()) return null;
        foreach (var tile in panel!.Owner.GetComponentsInChildren<ModelSelector>(includeInactive: true))
            if (!tile.Owner.IsDestroyPending && match(tile)) return tile;
        return null;
    }

    /// <summary>The advertising manager, looked up again if the one found at creation is gone.</summary>
    private AdsManager? Ads() => m_adsManager.Exists() ? m_adsManager : m_adsManager = AdsManager.Instance;

    /// <summary>Shows an advert; without an ads manager it counts as one that could not be shown.</summary>
    internal void ShowAd(Action onShow, Action onFail)
    {
        var ads = Ads();
        if (ads == null) onFail();
        else ads.ShowAd(onShow, onFail);
    }
}
