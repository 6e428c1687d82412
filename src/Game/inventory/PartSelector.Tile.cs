using Boltwork.Game.Building;
using Boltwork.Platform.UI;
using ui;

namespace Boltwork.Game.Inventory;

/// <summary>
/// The tile's picture and its drags: a still picture of the part framed by the tile's own camera,
/// and drags that scroll the menu while they stay inside it and pick the part up once they leave it.
/// </summary>
public partial class PartSelector : IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float FramingMargin = 1.02f;
    public const float DegreesToRadians = 0.017453292f;

    public Node? PartModelTransform;
    public Camera? ModelCamera;
    public CameraImage? ModelCameraImage;
    public SceneObject? buttonIcon;

    /// <summary>Shows the part's name on the tile, beside the count.</summary>
    public Label? NameLabel;
    /// <summary>Build mode, handed over by the inventory that makes the tile.</summary>
    [NotCopied] public CarBuilder? carBuilder;
    [NotCopied] public ScrollView? scrollRect;

    protected override void OnCreate()
    {
        var parent = Node.Parent;
        scrollRect = parent?.Owner.GetComponentInParent<ScrollView>();
    }

    /// <summary>A tap on the tile: build mode puts the part in the middle of the screen.</summary>
    public void OnPartSelected()
    {
        if (Count > 0) Builder()?.OnPartSelect(partPrefab!);
    }

    partial void LoadDisplayModel(ItemData itemData)
    {
        if (NameLabel.Exists()) NameLabel!.Text = itemData.DisplayName;
        var holder = PartModelTransform;
        if (!holder.Exists() || !ModelCamera.Exists()) return;
        holder!.LocalRotation = itemData.UiModelRotation;

        Node? model = null;
        if (itemData.UiModelPrefab != null)
            model = ObjectPool.Spawn(itemData.UiModelPrefab.Node, Vector3.Zero, Quaternion.Identity, holder);
        else if (holder.ChildCount == 0 && itemData.ItemPrefab != null)
        {
            var copy = ObjectCopier.Copy(itemData.ItemPrefab, holder, keepWorldPlacement: true);
            ObjectUtils.MakeUiModel(copy);
            model = copy.Node;
        }
        if (model != null)
        {
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
        }
        ObjectUtils.SetLayerRecursively(holder.Owner, LayerConstants.BUTTON_MODEL_LAYER);

        // Frame the model: its box centre a distance in front of the camera along world +z, far
        // enough for the whole box to fit the camera's vertical field of view.
        var box = ObjectUtils.GetBoundsWithChildren(holder.Owner);
        float r = box.Extents.Length();
        float s = MathF.Sin(ModelCamera!.FieldOfView * DegreesToRadians * 0.5f);
        float d = r * FramingMargin / s;
        holder.Position += ModelCamera.Node.Position + Axis.Forward * d - box.Center;

        if (ModelCameraImage.Exists()) ModelCameraImage!.freeze = true;
        holder.LocalScale = new Vector3(itemData.UiModelScale);
    }

    public void OnBeginDrag(PointerEventData data) => scrollRect?.OnBeginDrag(data);

    public void OnEndDrag(PointerEventData data) => scrollRect?.OnEndDrag(data);

    public void OnDrag(PointerEventData data)
    {
        var viewRect = scrollRect?.Owner.GetComponent<UiRect>();
        if (scrollRect != null && viewRect != null && UiRect.RectangleContainsScreenPoint(viewRect, data.Position, data.PressEventCamera))
        {
            scrollRect.OnDrag(data);
            return;
        }
        scrollRect?.OnEndDrag(data);
        // Every move outside the menu starts a fresh copy at the pointer, so the copy follows the finger.
        var builder = Builder();
        if (builder == null || partPrefab == null || Count <= 0) return;
        builder.OnPartSelect(partPrefab);
        builder.StartDragging(Vector3.Zero);
    }

    private CarBuilder? Builder() => carBuilder.Exists() ? carBuilder : null;
}
