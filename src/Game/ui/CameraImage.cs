using System.Collections;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using utils;

namespace ui;

/// <summary>
/// Shows what a small camera sees of a display model inside a UI raw image: live (the model may
/// turn slowly) or frozen into a still picture taken once, after which the camera and the model are
/// switched off or destroyed so that the picture costs nothing per frame.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component ends with its object: its render texture is released in OnDestroyed.")]
public sealed class CameraImage : Component
{
    public const int PictureSize = 512;

    /// <summary>Texels along a side of the picture the camera draws into.</summary>
    public int pictureSize = PictureSize;

    public Camera? camera;
    public Node? model;
    public bool freeze;
    public bool destroyModelOnFreeze;
    public bool autoRotate;

    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 20f;

    [NotCopied] public bool isFrozen;
    [NotCopied] public RenderTarget? m_renderTexture;
    [NotCopied] private RawImage? rawImage;
    [NotCopied] private Texture? picture;

    public RawImage? Image => rawImage;

    protected override void OnStart()
    {
        rawImage = Owner.GetComponent<RawImage>();
        m_renderTexture = new RenderTarget(pictureSize, pictureSize, depthBits: 16);
        if (camera.Exists()) camera!.TargetTexture = m_renderTexture;
        // A still shown before the first frame (one kept on disk) stays.
        if (picture != null)
        {
            if (rawImage != null) rawImage.Texture = picture;
            return;
        }
        if (rawImage != null) rawImage.Texture = m_renderTexture;
        if (freeze) Freeze();
    }

    protected override void OnFrame()
    {
        if (m_renderTexture == null) return;
        if (freeze != isFrozen)
        {
            if (freeze) Freeze();
            else Unfreeze();
        }
        if (!isFrozen && autoRotate && model.Exists())
            model!.Rotate(Axis.Up, rotationSpeed * GameTime.DeltaTime, Space.Self);
    }

    public void Freeze()
    {
        isFrozen = true;
        // In a window the camera waits for its picture without drawing every frame: the picture draws it once.
        if (camera.Exists() && DrawsPictures) camera!.Enabled = false;
        Snapshot(OnPictureTaken);
    }

    public void Unfreeze()
    {
        if (camera.Exists()) camera!.Enabled = true;
        if (camera.Exists()) camera!.Owner.SetActive(true);
        if (model.Exists()) model!.Owner.SetActive(true);
        isFrozen = false;
        if (rawImage != null) rawImage.Texture = m_renderTexture;
    }

    /// <summary>
    /// Shows <paramref name="still"/> from now on (a picture made elsewhere, or kept from before) and
    /// stops the live view: the camera goes off, the image owns the still.
    /// </summary>
    public void ShowStill(Texture still)
    {
        isFrozen = freeze = true;
        if (camera.Exists()) camera!.Enabled = false;
        picture?.Dispose();
        picture = still;
        if (rawImage != null) rawImage.Texture = still;
    }

    /// <summary>Takes a picture after this frame has been drawn and hands it to <paramref name="onSnapshotDone"/>.</summary>
    public void Snapshot(Action<Texture>? onSnapshotDone) => StartRoutine(TakePicture(onSnapshotDone));

    private IEnumerator TakePicture(Action<Texture>? onSnapshotDone)
    {
        yield return WaitEndOfFrame.Instance;
        // Drawn pictures share a time budget per frame: a page of tiles pictures itself over frames.
        while (Render is { DrawsPictures: true } render && !render.PictureBudget.TryTakeTurn(GameTime.FrameCount)) yield return WaitEndOfFrame.Instance;
        if (m_renderTexture == null) yield break;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (camera.Exists()) Render?.RenderNow(camera!);
        var texture = m_renderTexture.ReadBack(Engine);
        if (Render is { DrawsPictures: true } drawn) drawn.PictureBudget.Spent(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        onSnapshotDone?.Invoke(texture);
    }

    private bool DrawsPictures => Render is { DrawsPictures: true };

    private RenderSystem? Render => Engine.GetSystem<RenderSystem>();

    private void OnPictureTaken(Texture texture)
    {
        picture?.Dispose();
        picture = texture;
        if (rawImage != null) rawImage.Texture = texture;
        if (destroyModelOnFreeze)
        {
            if (camera.Exists()) camera!.Owner.Destroy();
            if (model.Exists()) ObjectPool.DespawnChildren(model!);
            camera = null;
        }
        else
        {
            if (camera.Exists()) camera!.Owner.SetActive(false);
            if (model.Exists()) model!.Owner.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        if (model.Exists()) ObjectPool.DespawnChildren(model!);
        picture?.Dispose();
        m_renderTexture?.Dispose();
    }
}
