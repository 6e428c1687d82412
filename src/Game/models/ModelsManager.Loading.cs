using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Gallery;
using Boltwork.Game.Inventory;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Models;

// Loading a model onto the car, shared by the library and the gallery, and opening a model's details.
public sealed partial class ModelsManager
{
    public const string LoadConfirmationText = "Are you sure you want to load this model? It will replace your current model.";
    public const string NotEnoughPartsText = "You do not have enough parts to complete this model!";

    /// <summary>Loads the model when the inventory covers it, asking first if the car already has parts.</summary>
    public void LoadModel(ModelInfo modelInfo)
    {
        if (!car.Exists()) return;
        var missing = car.MissingPartsToLoad(modelInfo.modelData);
        if (missing.Count > 0)
        {
            DisplayNotEnoughPartsError(MissingPartsText(missing));
            return;
        }
        // A car from outside the device gets the checks building applies; the player's own load as they always did.
        if ((modelInfo.fromOutside || modelInfo.isGalleryModel()) && carBuilder.Exists() && ModelFit.Refusal(carBuilder!, modelInfo.modelData) is { } refusal)
        {
            DisplayInformationPopup(refusal);
            return;
        }
        var body = car!.GetBody();
        if (!body.Exists() || body!.ChildCount <= 0) LoadCarModel(modelInfo);
        else DisplayLoadConfirmationPopup(modelInfo);
    }

    /// <summary>A gallery model is loaded after an advert, or at once when none can be shown.</summary>
    public void LoadCarModel(ModelInfo modelInfo)
    {
        GameEvents.InvokeCarLoadingStarted();
        var model = modelInfo.modelData;
        if (!modelInfo.isGalleryModel())
        {
            LoadCar(model);
            return;
        }
        Analytics.CustomEvent("showAddOnGalleryLoad");
        ShowAd(() => LoadCar(model), () => LoadCar(model));
    }

    public void LoadCar(ModelData modelData)
    {
        try
        {
            if (car.Exists()) car!.Load(modelData);
            Analytics.CustomEvent("loadModel");
        }
        finally
        {
            // The loading sign must come down even if building the parts went wrong.
            GameEvents.InvokeCarLoadingFinished();
        }
    }

    /// <summary>"2 × Large wheel, 1 × Booster": the missing kinds by the names the player knows them by.</summary>
    public string MissingPartsText(List<(string ItemId, int Count)> missing)
    {
        var names = missing.Select(m =>
        {
            var name = inventory?.FindItem(m.ItemId)?.Item.DisplayName;
            return m.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " \u00d7 " + (string.IsNullOrEmpty(name) ? m.ItemId : name);
        });
        return string.Join(", ", names);
    }

    /// <summary>Sends "ShowModelInfo" (the UI opens the details panel on it), then fills the panel.</summary>
    public void ShowModelInfo(ModelInfo modelInfo)
    {
        UiMessages.Send("ShowModelInfo");
        SceneQuery.First<GalleryModelInfo>(includeInactive: true)?.LoadModelInfo(modelInfo);
    }
}
