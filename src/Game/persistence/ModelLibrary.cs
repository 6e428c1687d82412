using Boltwork.Game.Models;
using carsave;

namespace Boltwork.Game.Persistence;

/// <summary>
/// The player's saved models: the stored entries in key order, the readable models among them and
/// one tile per model. Owned by the level's <see cref="ModelsManager"/>, whose panel and template
/// it fills. Main thread.
/// </summary>
public sealed partial class ModelLibrary
{
    private readonly ModelsManager owner;

    public ModelLibrary(ModelsManager owner) => this.owner = owner;

    /// <summary>The readable saved models, in key order.</summary>
    public List<ModelData> savedModelsData = new();

    /// <summary>Every stored entry in key order, unreadable ones included; key index = list index.</summary>
    private List<SavedModelEntry> storedEntries = new();

    /// <summary>Reads the stored library and builds its tiles.</summary>
    public void ReadStore()
    {
        storedEntries = SavedModelsStore.ReadEntries();
        savedModelsData = ModelsManager.Readable(storedEntries);
        LoadSavedModels();
    }

    /// <summary>
    /// Rebuilds the saved-model tiles, oldest first by when each car was saved (cars from before cars
    /// carried a date first, in key order), so the newest is at the row's end where a save scrolls to.
    /// The old tiles go at the end of the frame.
    /// </summary>
    public void LoadSavedModels()
    {
        if (SavedModelsContentPanel.Exists()) ModelsManager.DestroyChildren(SavedModelsContentPanel!);
        foreach (var model in savedModelsData.OrderBy(m => CarName.ReadStamp(m.savedAt) ?? DateTimeOffset.MinValue)) AddSavedModelSelector(model);
    }

    // What the library's operations take from their owner.
    private Node? SavedModelsContentPanel => owner.SavedModelsContentPanel;
    private ModelSelector? SavedModelSelectorPrefab => owner.SavedModelSelectorPrefab;
    private SceneObject Owner => owner.Owner;
    private void DisplayInformationPopup(string message) => owner.DisplayInformationPopup(message);
    private Routine StartRoutine(System.Collections.IEnumerator routine) => owner.StartRoutine(routine);
    private static ModelSelector? AddTile(ModelSelector? template, Node? parent, ModelInfo modelInfo) => ModelsManager.AddTile(template, parent, modelInfo);
    private static ModelSelector? FindTile(Node? panel, Func<ModelSelector, bool> match) => ModelsManager.FindTile(panel, match);
}
