using carsave;

namespace Boltwork.Game;

/// <summary>
/// The player's model library and the gallery: reads the saved models when the level is created,
/// keeps one tile per model, saves, removes and loads models, and runs the gallery operations.
/// Its collaborators must be set before its object comes alive (it reads the library then).
/// Main thread.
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

    /// <summary>The readable saved models, in key order.</summary>
    [NotCopied] public List<ModelData> savedModelsData = new();

    [NotCopied] public UiManager? uiManager;
    [NotCopied] public AdsManager? m_adsManager;

    /// <summary>Every stored entry in key order, unreadable ones included; key index = list index.</summary>
    [NotCopied] private List<SavedModelEntry> storedEntries = new();

    /// <summary>The first models manager of the loaded scenes, active or not, searched afresh on every call.</summary>
    public static ModelsManager? Instance => SceneQuery.First<ModelsManager>(includeInactive: true);

    protected override void OnCreate()
    {
        uiManager = UiManager.Instance;
        m_adsManager = AdsManager.Instance;
        storedEntries = SavedModelsStore.ReadEntries();
        savedModelsData = Readable(storedEntries);
        LoadSavedModels();
    }

    /// <summary>The readable stored models, in key order; unreadable entries are logged and left out.</summary>
    public static List<ModelData> ReadModelsData() => Readable(SavedModelsStore.ReadEntries());

    private static List<ModelData> Readable(List<SavedModelEntry> entries)
    {
        var models = new List<ModelData>(entries.Count);
        foreach (var entry in entries)
            if (entry.Model != null) models.Add(entry.Model);
        return models;
    }

    /// <summary>Rebuilds the saved-model tiles: the old ones go at the end of the frame.</summary>
    public void LoadSavedModels()
    {
        if (SavedModelsContentPanel.Exists()) DestroyChildren(SavedModelsContentPanel!);
        foreach (var model in savedModelsData) AddSavedModelSelector(model);
    }

    private static void DestroyChildren(Node parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) parent.GetChild(i).Owner.Destroy();
    }

    /// <summary>A copy of the template as the last child of the parent, with its tile filled; null without a template or parent.</summary>
    private static ModelSelector? AddTile(ModelSelector? template, Node? parent, ModelInfo modelInfo)
    {
        if (template == null || !parent.Exists()) return null;
        var tile = ObjectCopier.Copy(template.Owner, parent!, keepWorldPlacement: false).GetComponent<ModelSelector>();
        tile?.LoadModelSelector(modelInfo);
        return tile;
    }

    /// <summary>The advertising manager, looked up again if the one found at creation is gone.</summary>
    private AdsManager? Ads() => m_adsManager.Exists() ? m_adsManager : m_adsManager = AdsManager.Instance;

    /// <summary>Shows an advert; without an ads manager it counts as one that could not be shown.</summary>
    private void ShowAd(Action onShow, Action onFail)
    {
        var ads = Ads();
        if (ads == null) onFail();
        else ads.ShowAd(onShow, onFail);
    }
}
