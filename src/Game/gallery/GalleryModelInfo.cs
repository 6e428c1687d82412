using Boltwork.Game.Flow;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using Boltwork.Platform.UI;
using carsave;
using ui;

namespace Boltwork.Game.Gallery;

/// <summary>
/// The details panel of one model: the model turning in a live picture, the like and dislike counts
/// with their buttons (gallery models only; not for the player's own), and the load button.
/// </summary>
public sealed class GalleryModelInfo : Component
{
    public const float FramingMargin = 1.05f;

    /// <summary>Live picture; its model node holds the shown model and its camera frames it.</summary>
    public CameraImage? cameraImage;
    public SceneObject? voteButtonsPanel;
    public Label? likesCountText;
    public Label? dislikesCountText;
    public Button? likeButton;
    public Button? dislikeButton;

    /// <summary>Says why the player's own car has no vote buttons to press; optional.</summary>
    public Label? ownCarNote;

    /// <summary>The car's name (its gallery title), and its date and part count; optional.</summary>
    public Label? nameText;
    public Label? factsText;

    /// <summary>Shown while a car loads.</summary>
    public SceneObject? loadingSign;

    [NotCopied] public ModelInfo? modelInfo;
    [NotCopied] public ModelsManager? modelsManager;
    [NotCopied] private bool listening;

    protected override void OnStart()
    {
        modelsManager = ModelsManager.Instance;
        GameEvents.CarLoadingStarted += OnCarLoadingStarted;
        GameEvents.CarLoadingFinished += OnCarLoadingFinished;
        listening = true;
    }

    protected override void OnDestroyed()
    {
        if (!listening) return;
        GameEvents.CarLoadingStarted -= OnCarLoadingStarted;
        GameEvents.CarLoadingFinished -= OnCarLoadingFinished;
        listening = false;
    }

    // The panel may be filled the moment it is first shown, before its first frame.
    private ModelsManager? Manager() => modelsManager.Exists() ? modelsManager : modelsManager = ModelsManager.Instance;

    public void OnCarLoadingStarted()
    {
        if (loadingSign.Exists()) loadingSign!.SetActive(true);
    }

    public void OnCarLoadingFinished()
    {
        if (loadingSign.Exists()) loadingSign!.SetActive(false);
    }

    public void LoadModelInfo(ModelInfo modelInfo)
    {
        this.modelInfo = modelInfo;
        LoadImage();
        UpdateVotes();
        if (nameText.Exists()) nameText!.SetFitting(modelInfo.ShownName ?? carsave.CarName.DefaultStem, nameText.Rect.Size.X);
        if (factsText.Exists()) factsText!.Text = ModelSelector.Facts(modelInfo, withDate: true);
    }

    /// <summary>Replaces the shown pieces with the model's, centred on the holder's pivot so it turns about its own centre.</summary>
    public void LoadImage()
    {
        if (modelInfo == null || !cameraImage.Exists() || !cameraImage!.model.Exists()) return;
        var parent = cameraImage.model!;
        ModelDisplay.Clear(parent);
        ModelDisplay.BuildModel(parent, modelInfo.modelData);
        ModelDisplay.Recentre(parent);
        if (cameraImage.camera.Exists()) ModelDisplay.Frame(parent, cameraImage.camera!, FramingMargin);
    }

    public void UpdateVotes()
    {
        if (!voteButtonsPanel.Exists()) return;
        if (modelInfo == null || !modelInfo.isGalleryModel())
        {
            voteButtonsPanel!.SetActive(false);
            return;
        }
        voteButtonsPanel!.SetActive(true);
        if (likesCountText.Exists()) likesCountText!.Text = ModelSelector.Count(modelInfo.likes);
        if (dislikesCountText.Exists()) dislikesCountText!.Text = ModelSelector.Count(modelInfo.dislikes);
        bool canVote = !modelInfo.isOwnModel();
        if (likeButton.Exists()) likeButton!.Interactable = canVote;
        if (dislikeButton.Exists()) dislikeButton!.Interactable = canVote;
        if (ownCarNote.Exists())
        {
            ownCarNote!.Owner.SetActive(!canVote);
            ownCarNote.Text = GalleryModels.OwnCarVoteText;
        }
    }

    /// <summary>The vote shows in the counts at once; the service hears it meanwhile.</summary>
    public void LikeItem()
    {
        if (modelInfo?.galleryItemId != null) Manager()?.Gallery.LikeItem(modelInfo.galleryItemId, modelInfo, UpdateVotes);
    }

    public void DislikeItem()
    {
        if (modelInfo?.galleryItemId != null) Manager()?.Gallery.DislikeItem(modelInfo.galleryItemId, modelInfo, UpdateVotes);
    }

    public void LoadModel()
    {
        if (modelInfo != null) ModelsManager.Instance?.LoadModel(modelInfo);
    }
}
