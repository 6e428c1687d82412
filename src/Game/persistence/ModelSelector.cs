using Boltwork.Game.Models;
using Boltwork.Platform.UI;
using carsave;
using ui;

namespace Boltwork.Game.Persistence;

/// <summary>
/// One model tile of the library or the gallery: a still picture of the model, its labels, and the
/// buttons to load it, remove it and open its details.
/// </summary>
public sealed class ModelSelector : Component
{
    public const float FramingMargin = 1.02f;
    public const string DeleteConfirmationText = "Are you sure you want to delete this car?";

    /// <summary>Root under which the tile builds its 3D model.</summary>
    public Node? modelTransform;

    /// <summary>The camera that looks at the model (along world +z).</summary>
    public Camera? modelCamera;

    public CameraImage? CameraImage;
    public Label? TitleText;
    public Label? CreatorNameText;
    public SceneObject? RemoveButton;
    public Label? likesCountText;
    public Label? dislikesCountText;

    /// <summary>The car's name; optional.</summary>
    public Label? NameText;

    /// <summary>The car's date and part count ("31 Dec · 12 parts"); optional.</summary>
    public Label? FactsText;

    /// <summary>The tile's clickable object; switched off while the tile is off screen.</summary>
    public SceneObject? button;

    [NotCopied] public ModelInfo? modelInfo;
    [NotCopied] public ModelsManager? modelsManager;
    [NotCopied] public Node? thisTransform;

    protected override void OnCreate()
    {
        modelsManager = ModelsManager.Instance;
        thisTransform = Node;
    }

    private ModelsManager? Manager() => modelsManager.Exists() ? modelsManager : modelsManager = ModelsManager.Instance;

    private bool AdminMode => Manager()?.AdminMode ?? false;

    public void LoadModelSelector(ModelInfo modelInfo)
    {
        this.modelInfo = modelInfo;
        UpdateCreatorName();
        UpdateTitle();
        UpdateRemoveButton();
        UpdateVotes();
        UpdateNameAndFacts();
        if (!modelTransform.Exists()) return;
        ModelDisplay.BuildModel(modelTransform!, modelInfo.modelData);
        if (modelCamera.Exists()) ModelDisplay.Frame(modelTransform!, modelCamera!, FramingMargin);
        if (CameraImage.Exists()) CameraImage!.freeze = true;
    }

    public void UpdateCreatorName()
    {
        if (!CreatorNameText.Exists()) return;
        var name = modelInfo?.creatorName;
        CreatorNameText!.Owner.SetActive(name != null);
        if (name != null) CreatorNameText.Text = name;
    }

    public void UpdateTitle()
    {
        if (!TitleText.Exists()) return;
        if (AdminMode)
        {
            TitleText!.Owner.SetActive(true);
            TitleText.Text = modelInfo?.modelData.id ?? "";
        }
        else
        {
            TitleText!.Owner.SetActive(false);
            TitleText.Text = "";
        }
    }

    /// <summary>A saved car is the player's own to remove; a gallery model only when the player published it (or in admin mode).</summary>
    public void UpdateRemoveButton()
    {
        if (!RemoveButton.Exists()) return;
        bool local = modelInfo != null && !modelInfo.isGalleryModel();
        RemoveButton!.SetActive(local || (modelInfo?.ownModel ?? false) || AdminMode);
    }

    /// <summary>Gallery tiles show their counts (0 without a value); local tiles keep the template's labels.</summary>
    public void UpdateVotes()
    {
        if (modelInfo == null || !modelInfo.isGalleryModel()) return;
        if (likesCountText.Exists()) likesCountText!.Text = Count(modelInfo.likes);
        if (dislikesCountText.Exists()) dislikesCountText!.Text = Count(modelInfo.dislikes);
    }

    /// <summary>The card says what the car is called, when it was saved (or published) and how many parts it has.</summary>
    public void UpdateNameAndFacts()
    {
        if (modelInfo == null) return;
        if (NameText.Exists()) NameText!.SetFitting(modelInfo.ShownName ?? CarName.DefaultStem, NameText.Rect.Size.X);
        if (FactsText.Exists()) FactsText!.Text = Facts(modelInfo, withDate: !modelInfo.isGalleryModel());
    }

    /// <summary>"31 Dec 2026 · 12 parts"; without the date (or where it is unknown) "12 parts".</summary>
    public static string Facts(ModelInfo info, bool withDate)
    {
        int parts = info.modelData.items.Count;
        var count = parts == 1 ? "1 part" : parts.ToString(System.Globalization.CultureInfo.InvariantCulture) + " parts";
        if (!withDate || info.ShownDate is not { } date) return count;
        return date.ToLocalTime().ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture) + " \u00b7 " + count;
    }

    internal static string Count(int? value) => (value ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnFrame()
    {
        if (!button.Exists()) return;
        float y = Node.Position.Y;
        bool onScreen = y > 0f && y < Engine.Screen.Height;
        if (button!.ActiveSelf != onScreen) button.SetActive(onScreen);
    }

    /// <summary>The tile's load button.</summary>
    public void LoadModel()
    {
        if (modelInfo != null) Manager()?.LoadModel(modelInfo);
    }

    /// <summary>The tile's remove button: asks first; a gallery model is deleted from the gallery.</summary>
    public void RemoveModel()
    {
        var popup = Popups.Get(Popups.ConfirmationPopup);
        if (popup == null) return;
        popup.HideOnAnyButton = true;
        popup.HideOnBackButton = true;
        popup.SetButtonLabels("Delete", "Cancel")
            .SetTexts(DeleteConfirmationText)
            .SetButtonCallbacks(Delete, null)
            .SetDestructive(0)
            .Show();
    }

    private void Delete()
    {
        var manager = Manager();
        if (manager == null || modelInfo == null) return;
        if (modelInfo.isGalleryModel()) manager.DeleteGalleryModel(modelInfo.galleryItemId!);
        else manager.RemoveSavedModel(modelInfo.modelData);
    }

    /// <summary>The tile's info button.</summary>
    public void ShowModelInfo()
    {
        if (modelInfo != null) Manager()?.ShowModelInfo(modelInfo);
    }
}
