using Boltwork.Game.Inventory;
using Boltwork.Platform.UI;
using ui;

namespace Boltwork.Game.Content;

/// <summary>
/// The default tile of the parts menu: a rounded card with the part's still picture and its count.
/// The tile carries its own small camera and model holder; copies are made by the inventory.
/// </summary>
internal static class PartTile
{
    public static readonly Vector2 Size = new(132, 148);

    public static PartSelector Template()
    {
        var root = Templates.Create("part tile");
        root.AddComponent(new UiRect { SizeDelta = Size });
        var card = root.AddComponent(new Image { Color = UiTheme.PanelLight, CornerRadius = 12, BorderColor = UiTheme.Border, BorderWidth = 2 });
        var button = root.AddComponent(new Button { TargetGraphic = card });

        var picture = new SceneObject("picture", root.Node);
        picture.AddComponent<UiRect>().Stretch(6, 6, 30, 6);
        picture.AddComponent(new RawImage { RaycastTarget = false });

        var name = new SceneObject("name", root.Node);
        name.AddComponent<UiRect>().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(-16, 26));
        var nameLabel = name.AddComponent(new Label { Text = "", FontSize = 15, Color = UiTheme.TextDim, Alignment = TextAlignment.MiddleLeft, Wrap = false });
        var count = new SceneObject("count", root.Node);
        count.AddComponent<UiRect>().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(-16, 26));
        var countLabel = count.AddComponent(new Label { Text = "0", FontSize = 20, Bold = true, Color = UiTheme.Text, Alignment = TextAlignment.MiddleRight });

        // The tile's own studio: a camera looking along world +z at a holder for the display model.
        // Only the tile cameras draw the button-model layer, and they see no farther than their model.
        var cameraObject = new SceneObject("model camera", root.Node);
        var camera = cameraObject.AddComponent(new Camera
        {
            FieldOfView = 30f,
            NearPlane = 0.1f,
            FarPlane = 40f,
            CullingMask = 1 << LayerConstants.BUTTON_MODEL_LAYER,
            BackgroundColor = new Color4(0.24f, 0.27f, 0.33f),
            Depth = -10,
        });
        var holder = new SceneObject("model holder", root.Node);
        var image = picture.AddComponent(new CameraImage { camera = camera, model = holder.Node });

        var selector = root.AddComponent(new PartSelector
        {
            PartModelTransform = holder.Node,
            ModelCamera = camera,
            ModelCameraImage = image,
            CountLabel = countLabel,
            NameLabel = nameLabel,
        });
        button.onClick.AddListener(selector.OnPartSelected);
        return selector;
    }
}
