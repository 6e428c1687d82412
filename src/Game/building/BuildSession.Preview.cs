namespace Boltwork.Game.Building;

// While mirror mode is on and the part in hand may be placed, a see-through copy with one outline of
// its own colour stands where its mirror image would go, so the player sees both places before
// placing. It is a picture only: no collider, body or snap point of it takes part in anything.
public sealed partial class BuildSession
{
    public static readonly Color4 PreviewOutline = new(0.35f, 0.8f, 1f, 1f);
    public static readonly Color4 PreviewFill = new(0.35f, 0.8f, 1f, 0.2f);

    /// <summary>How much of each colour of the mirror image's picture shows through.</summary>
    public const float PreviewOpacity = 0.45f;

    private SceneObject? previewHolder;
    private SceneObject? previewTemplate;
    private PartFit? previewFit;
    private (Vector3 Position, Quaternion Rotation, int Parts) previewFor;

    /// <summary>The picture of the mirror image of the part in hand, while one shows.</summary>
    public SceneObject? MirrorPreview => previewHolder.Exists() && previewHolder!.ActiveSelf ? previewHolder : null;

    protected override void OnAfterFrame()
    {
        UpdatePreview();
        // The floating menu keeps clear of the picture too.
        var menu = builder.buildMenuPanel.Exists() ? builder.buildMenuPanel!.GetComponent<ui.BuildMenu>() : null;
        if (menu != null) menu.alsoClearOf = MirrorPreview;
    }

    private void UpdatePreview()
    {
        var hand = builder.PartInHand;
        if (!mirrorMode || !Building || hand is not { } held || !builder.WouldPlaceHeld)
        {
            HidePreview();
            return;
        }
        var body = Body;
        var key = (held.Position - body.Position, held.Rotation, body.ChildCount);
        if (ReferenceEquals(previewTemplate, held.Template) && key == previewFor && previewHolder.Exists()) return;
        previewFor = key;
        if (!ReferenceEquals(previewTemplate, held.Template)) MakePreview(held.Template);

        // The part in hand takes one of its kind; its image needs another.
        var item = held.Template.GetComponent<Item>();
        var local = body.InverseTransformPoint(held.Position);
        var turn = Quaternion.Inverse(body.Rotation) * held.Rotation;
        if (item == null || supply!.InHand(item.ItemData.ItemId) < 2
            || !FindMirrorImage(previewFit!, local, turn, builder.draggedObject, out var position, out var rotation))
        {
            previewHolder!.SetActive(false);
            return;
        }
        previewHolder!.Node.SetPositionAndRotation(position, rotation);
        previewHolder.SetActive(true);
    }

    private void MakePreview(SceneObject template)
    {
        DropPreview();
        previewTemplate = template;
        previewFit = new PartFit(builder, template);
        // Made inactive and stripped at once, so not even for a frame does it take part in physics.
        previewHolder = new SceneObject("mirror preview", Engine);
        previewHolder.SetActive(false);
        var picture = ObjectCopier.Copy(template, previewHolder.Node, keepWorldPlacement: false);
        foreach (var collider in picture.GetComponentsInChildren<Collider>(includeInactive: true)) collider.DestroyNow();
        foreach (var body in picture.GetComponentsInChildren<RigidBody>(includeInactive: true)) body.DestroyNow();
        foreach (var point in picture.GetComponentsInChildren<SnapPoint>(includeInactive: true)) point.Owner.DestroyNow();
        picture.GetComponent<Item>()?.DestroyNow();
        foreach (var renderer in picture.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var c = renderer.Color;
            renderer.Color = new Color4(c.R, c.G, c.B, c.A * PreviewOpacity);
            renderer.CastsShadows = false;
        }
        var outline = picture.AddComponent<Outline>();
        outline.RegisterHierarchy();
        outline.OutlineColor = PreviewOutline;
        outline.SetColor(Outline.FillColorProperty, PreviewFill);
        ObjectUtils.SetLayerRecursively(picture, Physics.IgnoreRaycastLayer);
    }

    private void HidePreview()
    {
        if (previewHolder.Exists() && previewHolder!.ActiveSelf) previewHolder.SetActive(false);
    }

    private void DropPreview()
    {
        if (previewHolder.Exists()) previewHolder!.DestroyNow();
        previewHolder = null;
        previewFit?.Dispose();
        previewFit = null;
        previewTemplate = null;
    }
}
