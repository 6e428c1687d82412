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
    public const string LoadConfirmationText = "Are you sure you want to load this car? It will replace your current car.";
    public const string NotEnoughPartsText = "You do not have enough parts to complete this car!";

    /// <summary>Loads the model when the inventory covers it, asking first if the car already has parts.</summary>
    public void LoadModel(ModelInfo modelInfo)
    {
        if (!car.Exists()) return;
        var missing = car.MissingPartsToLoad(modelInfo.modelData);
        if (missing.Count > 0)
        {
            DisplayPartsMissing(MissingPartsText(missing));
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
            CurrentCarName = modelData.name;
            Analytics.CustomEvent("loadModel");
        }
        finally
        {
            // The loading sign must come down even if building the parts went wrong.
            GameEvents.InvokeCarLoadingFinished();
        }
    }

    public const string PartsNotOfferedText = "This car has parts this level does not offer.";
    public const string UnnamedPartText = "a part without a name";

    /// <summary>Longest part name shown as it stands; a longer one is cut.</summary>
    public const int LongestShownName = 32;

    /// <summary>Most kinds named on one line; the rest are counted.</summary>
    public const int MostKindsShown = 6;

    /// <summary>
    /// What keeps the model from loading: kinds the level does not offer at all (an unknown name, or
    /// a part of another level), then kinds it has too few of, by the names the player knows them
    /// by ("2 × Large wheel"). A name from outside is shown quoted and cut short.
    /// </summary>
    public string MissingPartsText(List<(string ItemId, int Count)> missing)
    {
        var notOffered = new List<string>();
        var tooFew = new List<string>();
        foreach (var (itemId, count) in missing)
        {
            var slot = inventory?.FindItem(itemId);
            string name = slot == null ? ShownName(itemId) : string.IsNullOrEmpty(slot.Item.DisplayName) ? itemId : slot.Item.DisplayName;
            (slot == null ? notOffered : tooFew).Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " \u00d7 " + name);
        }
        var lines = new List<string> { notOffered.Count > 0 ? PartsNotOfferedText : NotEnoughPartsText };
        if (notOffered.Count > 0) lines.Add("Not in this level: " + Listed(notOffered));
        if (tooFew.Count > 0) lines.Add("Missing: " + Listed(tooFew));
        return string.Join("\n", lines);
    }

    private static string Listed(List<string> kinds) =>
        kinds.Count <= MostKindsShown ? string.Join(", ", kinds)
        : string.Join(", ", kinds.Take(MostKindsShown)) + " and " + (kinds.Count - MostKindsShown).ToString(System.Globalization.CultureInfo.InvariantCulture) + " more";

    /// <summary>A part name from a model, fit to show: quoted, control characters taken out, cut to <see cref="LongestShownName"/>.</summary>
    internal static string ShownName(string? itemId)
    {
        var clean = new string((itemId ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (clean.Length == 0) return UnnamedPartText;
        if (clean.Length > LongestShownName) clean = clean[..LongestShownName].TrimEnd() + "\u2026";
        return "\u201c" + clean + "\u201d";
    }

    /// <summary>Sends "ShowModelInfo" (the UI opens the details panel on it), then fills the panel.</summary>
    public void ShowModelInfo(ModelInfo modelInfo)
    {
        UiMessages.Send("ShowModelInfo");
#pragma warning disable RS0030 // The design opens the details on the first details panel of the loaded scenes.
        SceneQuery.First<GalleryModelInfo>(includeInactive: true)?.LoadModelInfo(modelInfo);
#pragma warning restore RS0030
    }
}
