using System.Collections;
using System.Diagnostics;
using Boltwork.Game.Models;
using Boltwork.Platform.UI;
using carsave;
using ui;
using utils;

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
    [NotCopied] private Routine? pictureWork;
    [NotCopied] private bool pictureShown;

    /// <summary>A tile's picture is this many texels a side (it shows at about 140 pixels).</summary>
    public const int TilePictureSize = 256;

    /// <summary>How the tiles' pictures are drawn; a change here must change the kept pictures' names.</summary>
    private const string PictureLook = "tile 256, margin 1.02, v1";

    // What reading a kept picture is expected to cost.
    private const double FirstReadMs = 1.0;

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
        pictureShown = false;
        if (DrawsPictures)
        {
            StartPicture();
            return;
        }
        // Without a window there is no picture to make: the model is built at once, as the picture would show it.
        ModelDisplay.BuildModel(modelTransform!, modelInfo.modelData);
        if (modelCamera.Exists()) ModelDisplay.Frame(modelTransform!, modelCamera!, FramingMargin);
        if (CameraImage.Exists()) CameraImage!.freeze = true;
    }

    private bool DrawsPictures => Engine.GetSystem<RenderSystem>() is { DrawsPictures: true } && CameraImage.Exists() && modelCamera.Exists();

    /// <summary>The picture's work from the start (a tile switched off stops its routines; whatever it had built goes).</summary>
    private void StartPicture()
    {
        pictureWork?.Stop();
        pictureWork = null;
        if (modelInfo == null || pictureShown || !IsActiveAndEnabled) return;
        if (modelTransform!.ChildCount > 0) ModelDisplay.Clear(modelTransform);
        pictureWork = StartRoutine(MakePicture(Engine.GetSystem<RenderSystem>()!, modelInfo.modelData));
    }

    protected override void OnEnable()
    {
        if (modelInfo == null || !DrawsPictures) return;
        if (!pictureShown) StartPicture();
        else if (modelTransform!.ChildCount > 0) pictureWork = StartRoutine(TakeModelAway(Engine.GetSystem<RenderSystem>()!.PictureBudget));
    }

    protected override void OnDisable()
    {
        pictureWork = null;
        Engine.GetSystem<RenderSystem>()?.PictureBudget.LeaveQueue(this);
    }

    /// <summary>
    /// The tile's picture within the run's picture budget, a few milliseconds a frame whatever the
    /// car's size: the picture kept on disk for this model when there is one; else the model is built
    /// a few parts at a time, drawn once, kept, and taken away again a few parts at a time.
    /// </summary>
    private IEnumerator MakePicture(RenderSystem render, ModelData model)
    {
        var budget = render.PictureBudget;
        var image = CameraImage!;
        var camera = modelCamera!;
        var holder = modelTransform!;
        camera.Enabled = false;
        var files = new TilePictureFiles(Engine.DataPath);
        string key = TilePictureFiles.Key(model, PictureLook + ", shadows " + render.Shadows);

        while (!budget.Fits(Engine.FrameCount, FirstReadMs)) yield return null;
        long start = Stopwatch.GetTimestamp();
        var kept = files.TryRead(key);
        if (kept != null) image.ShowStill(render.MakeTexture(kept.Width, kept.Height, kept.Rgba));
        budget.SpentOn(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        pictureShown = kept != null;
        if (pictureShown) yield break;

        budget.JoinQueue(this);
        while (!budget.IsFirst(this)) yield return null;
        using (var parts = ModelDisplay.BuildStepwise(holder, model, LayerConstants.BUTTON_MODEL_LAYER))
            while (true)
            {
                while (budget.RemainingMs(Engine.FrameCount) <= 0) yield return null;
                if (!Work(budget, parts.MoveNext)) break;
                yield return null;
            }
        holder.Owner.Layer = LayerConstants.BUTTON_MODEL_LAYER;
        ModelDisplay.Frame(holder, camera, FramingMargin);

        // Drawn at the end of a frame, as a snapshot is; the picture's cost is what the next one expects.
        while (camera.TargetTexture == null) yield return null;
        yield return WaitEndOfFrame.Instance;
        while (!budget.TryTakeTurn(Engine.FrameCount)) yield return WaitEndOfFrame.Instance;
        start = Stopwatch.GetTimestamp();
        render.RenderNow(camera, holder);
        var still = camera.TargetTexture!.ReadBack(Engine);
        image.ShowStill(still);
        pictureShown = true;
        budget.Spent(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        budget.LeaveQueue(this);

        // Read into main memory for the disk a frame later, when the driver has drawn it: reading at
        // once would wait for the whole frame's drawing too.
        yield return null;
        start = Stopwatch.GetTimestamp();
        var pixels = render.ReadPixels(still);
        budget.SpentOn(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        files.WriteInBackground(key, new TilePixels(still.Width, still.Height, pixels));

        camera.Owner.SetActive(false);
        yield return TakeModelAway(budget);
    }

    /// <summary>The model's pieces go again, a few a frame.</summary>
    private IEnumerator TakeModelAway(PictureBudget budget)
    {
        var holder = modelTransform!;
        while (holder.ChildCount > 0)
        {
            while (budget.RemainingMs(Engine.FrameCount) <= 0) yield return null;
            // At once, not at the frame's end, so that the time is counted here.
            Work(budget, () =>
            {
                holder.GetChild(holder.ChildCount - 1).Owner.DestroyNow();
                return holder.ChildCount > 0;
            });
            yield return null;
        }
    }

    /// <summary>Runs <paramref name="step"/> while it answers true and the frame's budget lasts; false once the work is done.</summary>
    private bool Work(PictureBudget budget, Func<bool> step)
    {
        long start = Stopwatch.GetTimestamp();
        double left = budget.RemainingMs(Engine.FrameCount);
        bool more = true;
        while (more && Stopwatch.GetElapsedTime(start).TotalMilliseconds < left) more = step();
        budget.SpentOn(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return more;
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
