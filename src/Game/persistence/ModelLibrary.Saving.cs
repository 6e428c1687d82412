using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;
using Boltwork.Game.Models;
using carsave;

namespace Boltwork.Game.Persistence;

// Saving and removing local models: the list, the stored keys and the tiles change together.
public sealed partial class ModelLibrary
{
    public const float SaveScrollSeconds = 0.3f;
    public const string SaveFailedText = "Your car could not be saved.";
    public const string NothingToSaveText = "Build a car first: an empty car cannot be saved.";
    public const string SaveQuestionText = "Save your car as";
    public const string SavedText = "Saved as ";

    /// <summary>
    /// The save button: asks what the car is called (offering the name it has, or the next default),
    /// then saves it. An empty car is not saved; the player is told why.
    /// </summary>
    public void AskToSaveCurrentModel()
    {
        var car = CurrentCar();
        if (car == null) return;
        if (IsEmpty(car))
        {
            owner.ShowNotice(NothingToSaveText, NoticeKind.Problem);
            return;
        }
        CarNamePopup.Ask(owner.Engine, SaveQuestionText, owner.OfferedCarName(), "Save", name => SaveCurrentModel(name));
    }

    /// <summary>
    /// Saves the car of the level's build-mode controller as a new model, called
    /// <paramref name="name"/> (or the name it has, or the next default); a failure is shown to the
    /// player. An empty car is not saved.
    /// </summary>
    public void SaveCurrentModel(string? name = null)
    {
        var car = CurrentCar();
        if (car == null) return;
        if (IsEmpty(car))
        {
            owner.ShowNotice(NothingToSaveText, NoticeKind.Problem);
            return;
        }
        if (!TrySaveCar(car, out var model)) return;
        model.name = CarName.Clean(name) ?? owner.OfferedCarName();
        model.savedAt = CarName.Stamp(owner.Engine.WallTime.GetUtcNow());
        try
        {
            SaveModel(model);
            owner.CurrentCarName = model.name;
            owner.ShowNotice(SavedText + model.name, NoticeKind.Done);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Error($"The model could not be written to the store: {e.Message}");
            DisplayInformationPopup(SaveFailedText);
        }
    }

    private Car? CurrentCar() => owner.car.Exists() ? owner.car : null;

    private static bool IsEmpty(Car car) => !car.carBody.Exists() || car.carBody!.ChildCount == 0;

    /// <summary>The car as a model; false, with the player told, when a part's pose cannot be stored.</summary>
    internal bool TrySaveCar(Car car, out ModelData model)
    {
        try
        {
            model = car.Save();
            return true;
        }
        catch (OverflowException e)
        {
            DevLog.Error($"The car could not be turned into a model: {e.Message}");
            DisplayInformationPopup(SaveFailedText);
            model = null!;
            return false;
        }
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
    public void RemoveSavedModel(string? modelId)
    {
        var tile = FindTile(SavedModelsContentPanel, t => string.Equals(t.modelInfo?.modelData.id, modelId, StringComparison.Ordinal));
        tile?.Owner.Destroy();

        int index = savedModelsData.FindIndex(m => string.Equals(m.id, modelId, StringComparison.Ordinal));
        RemoveStored(index >= 0 ? savedModelsData[index] : null);
    }

    /// <summary>
    /// Removes exactly this model and its tile, as the tile's delete button does: models without an
    /// id, or with the same id, are told apart by the tile that holds them.
    /// </summary>
    public void RemoveSavedModel(ModelData model)
    {
        var tile = FindTile(SavedModelsContentPanel, t => ReferenceEquals(t.modelInfo?.modelData, model));
        tile?.Owner.Destroy();
        RemoveStored(savedModelsData.Find(m => ReferenceEquals(m, model)));
    }

    private void RemoveStored(ModelData? model)
    {
        if (model != null)
        {
            savedModelsData.RemoveAt(savedModelsData.FindIndex(m => ReferenceEquals(m, model)));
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
