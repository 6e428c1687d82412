using Boltwork.Game.Persistence;
using Boltwork.Platform.UI;
using ui;

namespace Boltwork.Game.Content;

/// <summary>
/// The pieces the model screens share: a thumbnail (a raw image shown by a camera image, with its own
/// camera and model holder far below the level) and the model tile template.
/// </summary>
public static class ModelTileKit
{
    public static readonly Vector2 TileSize = new(150, 150);

    /// <summary>Reference units under a tile's picture for the car's name and facts.</summary>
    public const float NameStrip = 46f;

    /// <summary>
    /// Where a picture's camera and model sit, relative to their UI element: far below the level, so
    /// that nothing of the level comes near them. The cameras see only the tile-model layer.
    /// </summary>
    public static readonly Vector3 RigOffset = new(0, -10000, 0);

    public static readonly Color4 PictureBackground = new(0.2f, 0.23f, 0.29f, 1f);

    /// <summary>A raw image filling <paramref name="parent"/> (inset by the margin) that shows what its own camera sees of its own model holder.</summary>
    public static CameraImage Picture(Node parent, float margin, bool live)
    {
        var picture = UiFactory.Fill(parent, "picture", margin);
        picture.Owner.AddComponent(new RawImage());
        var rig = new SceneObject("picture rig", picture.Node);
        rig.Node.LocalPosition = RigOffset;
        var camera = new SceneObject("picture camera", rig.Node).AddComponent(new Camera
        {
            FieldOfView = 30f,
            NearPlane = 0.05f,
            FarPlane = 200f,
            CullingMask = 1 << LayerConstants.BUTTON_MODEL_LAYER,
            Clear = CameraClear.SolidColor,
            BackgroundColor = PictureBackground,
        });
        var holder = new SceneObject("model", rig.Node);
        holder.Node.LocalPosition = new Vector3(0, 0, 5);
        return picture.Owner.AddComponent(new CameraImage { camera = camera, model = holder.Node, autoRotate = live, freeze = false });
    }

    /// <summary>
    /// A model tile template: the picture, a transparent load button over it, the id label (admin),
    /// the creator label, the vote counts (gallery tiles), a remove button and an info button.
    /// </summary>
    public static ModelSelector Tile(string name, bool gallery)
    {
        var root = Templates.Create(name);
        root.AddComponent<UiRect>().SizeDelta = TileSize;
        root.AddComponent(new Image { Color = UiTheme.PanelLight, CornerRadius = UiTheme.ButtonRadius });
        var selector = root.AddComponent<ModelSelector>();

        var picture = Picture(root.Node, 6, live: false);
        picture.pictureSize = ModelSelector.TilePictureSize;
        // The picture leaves room below it for the car's name and facts.
        picture.Owner.GetComponent<UiRect>()!.Stretch(6, 6, NameStrip, 6);
        selector.CameraImage = picture;
        selector.modelCamera = picture.camera;
        selector.modelTransform = picture.model;

        var clickable = UiFactory.Fill(root.Node, "button");
        var clickImage = clickable.Owner.AddComponent(new Image { Color = Color4.Clear, RaycastTarget = true });
        var load = clickable.Owner.AddComponent(new Button { TargetGraphic = clickImage });
        load.onClick.AddListener(selector.LoadModel);
        selector.button = clickable.Owner;

        selector.TitleText = ScreenKit.Text(root.Node, "title", "", new Vector2(140, 22), 13, colour: UiTheme.TextDim).At(ScreenKit.Top, new Vector2(0, -4), new Vector2(140, 22));
        selector.CreatorNameText = ScreenKit.Text(root.Node, "creator", "", new Vector2(140, 20), 13, colour: UiTheme.TextDim).At(ScreenKit.Bottom, new Vector2(0, NameStrip + 2), new Vector2(140, 20));
        selector.NameText = ScreenKit.Text(root.Node, "name", "", new Vector2(TileSize.X - 12, 22), 15, bold: true).At(ScreenKit.Bottom, new Vector2(0, 22), new Vector2(TileSize.X - 12, 22));
        selector.NameText.Wrap = false;
        selector.FactsText = ScreenKit.Text(root.Node, "facts", "", new Vector2(gallery ? 70 : TileSize.X - 12, 20), 13, colour: UiTheme.TextDim).At(ScreenKit.Bottom, new Vector2(0, 3), new Vector2(gallery ? 70 : TileSize.X - 12, 20));
        selector.FactsText.Wrap = false;
        if (gallery)
        {
            selector.likesCountText = ScreenKit.Text(root.Node, "likes", "0", new Vector2(36, 20), 14, bold: true, colour: UiTheme.Good, alignment: TextAlignment.MiddleLeft).At(ScreenKit.BottomLeft, new Vector2(8, 3), new Vector2(36, 20));
            selector.dislikesCountText = ScreenKit.Text(root.Node, "dislikes", "0", new Vector2(36, 20), 14, bold: true, colour: new Color4(0.9f, 0.4f, 0.36f), alignment: TextAlignment.MiddleRight).At(ScreenKit.BottomRight, new Vector2(-8, 3), new Vector2(36, 20));
        }

        var remove = ScreenKit.Button(root.Node, "remove", "", new Vector2(34, 34), () => { }, new Color4(0.85f, 0.3f, 0.28f), 18, IconKind.Remove).At(ScreenKit.TopRight, new Vector2(-4, -4), new Vector2(34, 34));
        remove.onClick.RemoveAllListeners();
        remove.onClick.AddListener(selector.RemoveModel);
        selector.RemoveButton = remove.Owner;
        remove.Owner.SetActive(false);

        var info = ScreenKit.Button(root.Node, "info", "", new Vector2(34, 34), () => { }, UiTheme.Secondary, 18, IconKind.Info).At(ScreenKit.TopLeft, new Vector2(4, -4), new Vector2(34, 34));
        info.onClick.RemoveAllListeners();
        info.onClick.AddListener(selector.ShowModelInfo);
        return selector;
    }

    /// <summary>A scrolling row: a masked viewport whose content lays its children out left to right.</summary>
    public static (ScrollView scroll, UiRect content) Row(Node parent, string name, float height)
    {
        var area = UiFactory.Rect(parent, name, new Vector2(0, height));
        var viewport = UiFactory.Fill(area.Node, "viewport");
        viewport.Owner.AddComponent(new Image { Color = Color4.Clear, RaycastTarget = true });
        viewport.Owner.AddComponent<RectMask>();
        var content = UiFactory.Rect(viewport.Node, "content", new Vector2(0, height));
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        content.Owner.AddComponent(new HorizontalLayout { Spacing = 12, FitContent = true, Padding = new Padding(6) });
        var scroll = area.Owner.AddComponent(new ScrollView { Content = content, Viewport = viewport, Horizontal = true, Vertical = false, Movement = ScrollMovement.Clamped });
        return (scroll, content);
    }
}
