/*
 * Connects the gallery's static start and finish events to the tab's controls. OnStart subscribes
 * four handlers and OnDestroyed removes them; in between, each start event switches both the
 * listing controls and the publish button off, and each finish event switches both on. Nothing
 * counts running actions, so the latest event alone decides the state.
 */
using Boltwork.Game.Flow;
using Boltwork.Game.Models;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Gallery;

/// <summary>
/// Keeps the gallery tab's controls in step with the running gallery actions: while a listing or a
/// publish runs, nothing that would start another can be pressed. It listens from its first frame
/// until it is destroyed.
/// </summary>
public sealed class GalleryTab : Component
{
    public Toggle? sortRecentToggle;
    public Toggle? sortTopToggle;
    public Toggle? filterMyToggle;
    public Button? refreshButton;
    public Button? publishButton;

    /// <summary>Shown while a listing runs.</summary>
    public SceneObject? loadingSign;

    [NotCopied] public ModelsManager? _modelsManager;
    /// <summary>
    /// True only while the handlers are subscribed, which lets OnDestroyed tell whether OnStart
    /// ever ran.
    /// </summary>
    [NotCopied] private bool listening;

    protected override void OnStart()
    {
        _modelsManager = ModelsManager.Instance;
        GameEvents.GalleryLoadingStarted += OnGalleryLoadingStarted;
        GameEvents.GalleryLoadingFinished += OnGalleryLoadingFinished;
        GameEvents.GalleryPublishStarted += OnGalleryPublishStarted;
        GameEvents.GalleryPublishFinished += OnGalleryPublishFinished;
        listening = true;
    }

    protected override void OnDestroyed()
    {
        if (!listening) return;
        // Static events keep a reference to their handlers, so each subscription in OnStart needs
        // its matching removal here, or a destroyed tab would still be called.
        GameEvents.GalleryLoadingStarted -= OnGalleryLoadingStarted;
        GameEvents.GalleryLoadingFinished -= OnGalleryLoadingFinished;
        GameEvents.GalleryPublishStarted -= OnGalleryPublishStarted;
        GameEvents.GalleryPublishFinished -= OnGalleryPublishFinished;
        listening = false;
    }

    public void OnGalleryLoadingStarted()
    {
        if (loadingSign.Exists()) loadingSign!.SetActive(true);
        DisableLoad();
        DisablePublish();
    }

    public void OnGalleryLoadingFinished()
    {
        if (loadingSign.Exists()) loadingSign!.SetActive(false);
        EnableLoad();
        EnablePublish();
    }

    public void OnGalleryPublishStarted()
    {
        DisableLoad();
        DisablePublish();
    }

    public void OnGalleryPublishFinished()
    {
        // After a successful publish, GalleryModels raises this event before it reloads the list,
        // so a listing that then starts can switch the controls off again.
        EnableLoad();
        EnablePublish();
    }

    public void DisableLoad() => SetLoadInteractable(false);

    public void EnableLoad() => SetLoadInteractable(true);

    public void DisablePublish() => SetInteractable(publishButton, false);

    public void EnablePublish() => SetInteractable(publishButton, true);

    private void SetLoadInteractable(bool value)
    {
        SetInteractable(sortRecentToggle, value);
        SetInteractable(sortTopToggle, value);
        SetInteractable(filterMyToggle, value);
        SetInteractable(refreshButton, value);
    }

    private static void SetInteractable(Selectable? control, bool value)
    {
        // A control that is not assigned is skipped, so a tab may lack some of them.
        if (control.Exists()) control!.Interactable = value;
    }
}
