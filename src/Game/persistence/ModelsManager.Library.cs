using carsave;

namespace Boltwork.Game;

// Saving and removing local models: the list, the stored keys and the tiles change together.
public sealed partial class ModelLibrary
{
    public const float SaveScrollSeconds = 0.3f;

    /// <summary>Saves the car of the level's build-mode controller as a new model.</summary>
    public void SaveCurrentModel()
    {
        var car = GameManager.Instance?.carBuilder?.car ?? Car.Instance();
        if (car == null) return;
        SaveModel(car.Save());
    }

    /// <summary>Appends the model to the library under the next key; the model is rounded in place as it is stored.</summary>
    public void SaveModel(ModelData modelData)
    {
        savedModelsData.Add(modelData);
        storedEntries.Add(new SavedModelEntry(modelData));
        SavedModelsStore.WriteCount(storedEntries.Count);
        SavedModelsStore.WriteModel(storedEntries.Count - 1, modelData);
        Preferences.Save();
        AddSavedModelSelector(modelData);
        var scroll = Owner.GetComponentInChildren<ScrollView>();
        if (scroll != null) StartRoutine(AnimationUtils.AnimateScrollHorizontal(scroll, 1f, SaveScrollSeconds));
        Analytics.CustomEvent("saveModel");
    }

    /// <summary>One new saved-model tile, last in the row.</summary>
    public void AddSavedModelSelector(ModelData modelData) =>
        AddTile(SavedModelSelectorPrefab, SavedModelsContentPanel, new ModelInfo { modelData = modelData });

    /// <summary>
    /// Removes the first model with this id: its tile, its list entry and the last key; every
    /// remaining entry is written again under its new index (unreadable ones as they were stored).
    /// </summary>
    public void RemoveSavedModel(string modelId)
    {
        var tile = FindTile(SavedModelsContentPanel, t => string.Equals(t.modelInfo?.modelData.id, modelId, StringComparison.Ordinal));
        tile?.Owner.Destroy();

        int index = savedModelsData.FindIndex(m => string.Equals(m.id, modelId, StringComparison.Ordinal));
        if (index >= 0)
        {
            var model = savedModelsData[index];
            savedModelsData.RemoveAt(index);
            int entry = storedEntries.FindIndex(e => ReferenceEquals(e.Model, model));
            if (entry >= 0) storedEntries.RemoveAt(entry);
        }
        int n = storedEntries.Count;
        SavedModelsStore.WriteCount(n);
        SavedModelsStore.DeleteModel(n);
        for (int i = 0; i < n; i++) SavedModelsStore.WriteEntry(i, storedEntries[i]);
        Preferences.Save();
    }
}
