using Boltwork.Game.Persistence;
using carsave;

namespace Boltwork.Game.Models;

// The library's operations as the screens and buttons reach them: each goes to the local half.
public sealed partial class ModelsManager
{
    public const float SaveScrollSeconds = ModelLibrary.SaveScrollSeconds;

    public void SaveCurrentModel() => Library.SaveCurrentModel();
    public void SaveModel(ModelData modelData) => Library.SaveModel(modelData);
    public void AddSavedModelSelector(ModelData modelData) => Library.AddSavedModelSelector(modelData);
    public const string SaveFailedText = ModelLibrary.SaveFailedText;

    public void RemoveSavedModel(string? modelId) => Library.RemoveSavedModel(modelId);
    public void RemoveSavedModel(ModelData model) => Library.RemoveSavedModel(model);
}
