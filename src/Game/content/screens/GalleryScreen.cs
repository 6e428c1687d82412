/*
 * Builds a window that lists gallery cars and a dialog that shows one car, and hands their pieces
 * back in a GalleryPanel. Build only constructs: Window and DetailsPanel fill the same
 * GalleryPanel, and the dialog's buttons are bound there to GalleryModelInfo. Wire then ties the
 * window's toggles, refresh and publish to a ModelsManager. It comes after Build and once for each
 * panel, as a second call would add the listeners again.
 */
using Boltwork.Game.Gallery;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using Boltwork.Platform.UI;
using ui;

namespace Boltwork.Game.Content;

/// <summary>The gallery panel and the model details panel: their pieces, for the rig to place and wire.</summary>
public sealed class GalleryPanel
{
    /// <summary>Always active, covering the screen without catching touches; the gallery tab listens on it from the level's first frame.</summary>
    public SceneObject Root = null!;

    /// <summary>The gallery window; it starts hidden.</summary>
    public View View = null!;
    public GalleryTab Tab = null!;
    /// <summary>
    /// One of the three is lit at a time: they share a ToggleGroup that does not let the lit one be
    /// switched off.
    /// </summary>
    public Toggle RecentToggle = null!, TopToggle = null!, MyToggle = null!;
    /// <summary>
    /// Refresh and publish leave Build with no listeners of their own and get them in Wire; close
    /// already hides the window.
    /// </summary>
    public Button RefreshButton = null!, PublishButton = null!, CloseButton = null!;
    public SceneObject LoadingSign = null!;
    public ScrollView Scroll = null!;
    public Node Content = null!;
    /// <summary>
    /// This and LoadMoreTemplate are handed to the models manager as prefabs in Wire; neither is
    /// placed in the row here.
    /// </summary>
    public ModelSelector TileTemplate = null!;
    public GalleryLoadMoreButton LoadMoreTemplate = null!;

    /// <summary>The details panel; it shows on "ShowModelInfo" and starts hidden. It serves saved models too.</summary>
    public View DetailsView = null!;
    public GalleryModelInfo Details = null!;
    /// <summary>
    /// Both hide the details panel; load calls Details.LoadModel as well.
    /// </summary>
    public Button DetailsLoadButton = null!, DetailsCloseButton = null!;
}

/// <summary>
/// Builds the gallery window (the three order toggles, refresh and publish, the loading sign, a row of
/// gallery tiles ending in a load-more button) and the details panel (the turning model, the vote
/// counts and buttons, the load button and the loading sign).
/// </summary>
public static class GalleryScreen
{
    /// <summary>
    /// The details view shows when this message arrives, so a sender has to use this same string.
    /// </summary>
    public const string ShowModelInfoMessage = "ShowModelInfo";
    /// <summary>
    /// The width is the preferred one: Window passes it to ScreenKit.FitWidth, which narrows the
    /// panel in a small window.
    /// </summary>
    public static readonly Vector2 PanelSize = new(980, 330);
    /// <summary>
    /// The height is used up from the top: name 12 to 44, facts to 66, picture 70 to 332, votes 336
    /// to 392, own-car note 396 to 426, then buttons from 440 to 496 (24 above the lower edge). A
    /// taller piece has to push the ones below it or raise this height.
    /// </summary>
    public static readonly Vector2 DetailsSize = new(560, 520);

    public static GalleryPanel Build(Node canvas)
    {
        var p = new GalleryPanel();
        Window(p, canvas);
        DetailsPanel(p, canvas);
        return p;
    }

    private static void Window(GalleryPanel p, Node canvas)
    {
        p.Root = UiFactory.Fill(canvas, "gallery").Owner;
        // Between the level's header (and Undo and Redo under the level list's button) above and the parts menu below.
        var panel = UiFactory.Panel(p.Root.Node, "window", PanelSize, UiTheme.Panel, UiTheme.Radius).At(ScreenKit.Centre, new Vector2(0, 10), PanelSize);
        panel.BorderColor = UiTheme.Border;
        panel.BorderWidth = 2;
        panel.RaycastTarget = true;
        // The view goes on the window, not on Root, so hiding it leaves Root and the GalleryTab on
        // it active.
        p.View = panel.Owner.AddComponent(new View { Fade = true, Slide = SlideFrom.Bottom, Duration = 0.25f, StartHidden = true });
        ScreenKit.Text(panel.Node, "title", "Gallery", new Vector2(170, 40), 28, bold: true, alignment: TextAlignment.MiddleLeft).At(ScreenKit.TopLeft, new Vector2(20, -12), new Vector2(170, 40));

        var group = panel.Owner.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        // The toggles are 120 wide and start 130 apart, so 10 units lie between them. The last
        // ends at 580, and Refresh starts at 980 - 250 - 136 = 594 in a full-width panel: a wider
        // caption or a fourth toggle would run into it.
        p.RecentToggle = OrderToggle(panel.Node, "recent", "Recent", group, 200);
        p.TopToggle = OrderToggle(panel.Node, "top", "Top", group, 330);
        p.MyToggle = OrderToggle(panel.Node, "my", "My", group, 460);
        // Lights Recent without raising onValueChanged: choosing the starting order must not begin
        // a listing, which waits until the window opens.
        p.RecentToggle.SetIsOnWithoutNotify(true);

        p.RefreshButton = ScreenKit.Button(panel.Node, "refresh", "Refresh", new Vector2(136, 44), () => { }, UiTheme.Secondary, 20, IconKind.Refresh).At(ScreenKit.TopRight, new Vector2(-250, -12), new Vector2(136, 44));
        p.PublishButton = ScreenKit.Button(panel.Node, "publish", "Publish car", new Vector2(160, 44), () => { }, UiTheme.Good, 20, IconKind.Save).At(ScreenKit.TopRight, new Vector2(-76, -12), new Vector2(160, 44));
        p.CloseButton = ScreenKit.Button(panel.Node, "close", "", new Vector2(44, 44), () => p.View.Hide(), UiTheme.Secondary, 20, IconKind.Close).At(ScreenKit.TopRight, new Vector2(-16, -12), new Vector2(44, 44));
        // ScreenKit.Button is given an empty action for these two; it is cleared so that Wire's
        // listeners stand alone. Close keeps the action it was made with.
        p.RefreshButton.onClick.RemoveAllListeners();
        p.PublishButton.onClick.RemoveAllListeners();
        // A 4:3 window's canvas is narrower than the panel: the panel keeps a margin to the window's
        // edges and Refresh keeps only its icon, so the header's buttons still stand apart.
        ScreenKit.FitWidth(panel, PanelSize);
        NarrowLayout.IconOnly(p.RefreshButton, new Vector2(-250, -12));

        var (scroll, content) = ModelTileKit.Row(panel.Node, "tiles", ModelTileKit.TileSize.Y + 20);
        // Anchored to the panel's whole lower edge, 16 units in on each side, so the row narrows
        // with the panel. It is raised by 40, which is the strip the loading sign takes below it
        // (8 up and 32 high).
        scroll.Owner.GetComponent<UiRect>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-32, ModelTileKit.TileSize.Y + 20));
        p.Scroll = scroll;
        p.Content = content.Node;

        var sign = ScreenKit.Text(panel.Node, "loading", "Loading...", new Vector2(300, 40), 24, colour: UiTheme.TextDim).At(ScreenKit.Bottom, new Vector2(0, 8), new Vector2(300, 32));
        p.LoadingSign = sign.Owner;
        sign.Owner.SetActive(false);
        // The note is given the loading sign too, so it does not claim an empty gallery while a
        // list is being fetched.
        EmptyListNote.Add(panel.Node, p.Content, "Nothing here yet: publish your car to start the gallery.", p.LoadingSign);

        p.TileTemplate = ModelTileKit.Tile("gallery model tile", gallery: true);
        p.LoadMoreTemplate = LoadMoreTemplate();
        // Made after the controls because it takes references to them, and put on Root, which
        // stays active while the window is hidden.
        p.Tab = p.Root.AddComponent(new GalleryTab
        {
            sortRecentToggle = p.RecentToggle,
            sortTopToggle = p.TopToggle,
            filterMyToggle = p.MyToggle,
            refreshButton = p.RefreshButton,
            publishButton = p.PublishButton,
            loadingSign = p.LoadingSign,
        });
    }

    /// <summary>
    /// Both the mark and the caption stretch over the background. The caption is added after the
    /// mark, so the words stay readable on top of it when the toggle is lit.
    /// </summary>
    private static Toggle OrderToggle(Node parent, string name, string caption, ToggleGroup group, float left)
    {
        var background = UiFactory.Panel(parent, name, new Vector2(120, 44), UiTheme.Secondary, UiTheme.ButtonRadius).At(ScreenKit.TopLeft, new Vector2(left, -12), new Vector2(120, 44));
        var mark = UiFactory.Panel(background.Node, "on", new Vector2(120, 44), UiTheme.Accent, UiTheme.ButtonRadius);
        mark.Rect.Stretch();
        ScreenKit.Text(background.Node, "caption", caption, new Vector2(120, 44), 20, bold: true).Rect.Stretch();
        return background.Owner.AddComponent(new Toggle { TargetGraphic = background, Checkmark = mark, Group = group });
    }

    /// <summary>The load-more template: a tile-sized button that asks for the next page.</summary>
    private static GalleryLoadMoreButton LoadMoreTemplate()
    {
        var root = Templates.Create("gallery load more");
        // As high as a tile, so the row keeps one height, but with a fixed width of 110.
        root.AddComponent<UiRect>().SizeDelta = new Vector2(110, ModelTileKit.TileSize.Y);
        var image = root.AddComponent(new Image { Color = UiTheme.Secondary, CornerRadius = UiTheme.ButtonRadius });
        var more = root.AddComponent<GalleryLoadMoreButton>();
        var button = root.AddComponent(new Button { TargetGraphic = image });
        button.onClick.AddListener(more.LoadMoreGalleryModels);
        new SceneObject("caption", root.Node).AddComponent(new Label { Text = "More", FontSize = 22, Bold = true, Color = UiTheme.Text }).Rect.Stretch(6, 6, 4, 4);
        return more;
    }

    private static void DetailsPanel(GalleryPanel p, Node canvas)
    {
        var (view, panel) = ScreenKit.Dialog(canvas, "model details", DetailsSize);
        // The view opens by message, so whatever asks for the details needs no reference to this
        // panel.
        view.ShowOnMessages.Add(ShowModelInfoMessage);
        p.DetailsView = view;

        var name = ScreenKit.Text(panel.Node, "name", "", new Vector2(500, 32), 24, bold: true).At(ScreenKit.Top, new Vector2(0, -12), new Vector2(500, 32));
        // Kept to one line, since the facts begin right where this 32-unit slot ends; the facts
        // are held to one line for the same reason, with the picture 4 units below them.
        name.Wrap = false;
        var facts = ScreenKit.Text(panel.Node, "facts", "", new Vector2(500, 22), 16, colour: UiTheme.TextDim).At(ScreenKit.Top, new Vector2(0, -44), new Vector2(500, 22));
        facts.Wrap = false;
        var pictureFrame = UiFactory.Rect(panel.Node, "picture frame", new Vector2(380, 262)).At(ScreenKit.Top, new Vector2(0, -70), new Vector2(380, 262));
        var picture = ModelTileKit.Picture(pictureFrame.Node, 0, live: true);

        // Each side takes a 140 button, a gap of 6 and a 70 count, 216 in all, so 28 of the 460
        // units stay free between the two counts.
        var votes = UiFactory.Rect(panel.Node, "votes", new Vector2(460, 56)).At(ScreenKit.Top, new Vector2(0, -336), new Vector2(460, 56));
        var like = ScreenKit.Button(votes.Node, "like", "Like", new Vector2(140, 50), () => { }, UiTheme.Good, 20, IconKind.Like).At(ScreenKit.Left, Vector2.Zero, new Vector2(140, 50));
        var likes = ScreenKit.Text(votes.Node, "likes", "0", new Vector2(70, 50), 24, bold: true, colour: UiTheme.Good).At(ScreenKit.Left, new Vector2(146, 0), new Vector2(70, 50));
        var dislikes = ScreenKit.Text(votes.Node, "dislikes", "0", new Vector2(70, 50), 24, bold: true, colour: new Color4(0.9f, 0.4f, 0.36f)).At(ScreenKit.Right, new Vector2(-146, 0), new Vector2(70, 50));
        var dislike = ScreenKit.Button(votes.Node, "dislike", "Dislike", new Vector2(140, 50), () => { }, new Color4(0.85f, 0.3f, 0.28f), 20, IconKind.Dislike).At(ScreenKit.Right, Vector2.Zero, new Vector2(140, 50));
        var ownCar = ScreenKit.Text(panel.Node, "own car", "", new Vector2(500, 30), 16, colour: UiTheme.TextDim).At(ScreenKit.Top, new Vector2(0, -396), new Vector2(500, 30));
        ownCar.Owner.SetActive(false);

        p.DetailsLoadButton = ScreenKit.Button(panel.Node, "load", "Load", new Vector2(180, 56), () => { }, UiTheme.Accent, 24, IconKind.Play).At(ScreenKit.Bottom, new Vector2(-100, 24), new Vector2(180, 56));
        p.DetailsCloseButton = ScreenKit.Button(panel.Node, "close", "Close", new Vector2(180, 56), () => view.Hide(), UiTheme.Secondary, 24, IconKind.Close).At(ScreenKit.Bottom, new Vector2(100, 24), new Vector2(180, 56));

        // Lies 160 to 200 from the top, within the picture's 70 to 332, and is added after the
        // picture so that it draws over it.
        var sign = ScreenKit.Text(panel.Node, "loading", "Loading car...", new Vector2(300, 40), 24, colour: UiTheme.TextDim).At(ScreenKit.Top, new Vector2(0, -160), new Vector2(300, 40));
        sign.Owner.SetActive(false);

        // Sits on the view's own object and is given the pieces above, so it has to be made after
        // them; the buttons are bound to it only afterwards.
        var details = view.Owner.AddComponent(new GalleryModelInfo
        {
            cameraImage = picture,
            voteButtonsPanel = votes.Owner,
            likesCountText = likes,
            dislikesCountText = dislikes,
            likeButton = like,
            dislikeButton = dislike,
            ownCarNote = ownCar,
            nameText = name,
            factsText = facts,
            loadingSign = sign.Owner,
        });
        ReplaceListeners(like, details.LikeItem);
        ReplaceListeners(dislike, details.DislikeItem);
        ReplaceListeners(p.DetailsLoadButton, details.LoadModel);
        // Added after ReplaceListeners, which would have removed it. The load button therefore has
        // two listeners, the load itself and then the closing of the panel.
        p.DetailsLoadButton.onClick.AddListener(() => view.Hide());
        p.Details = details;
    }

    /// <summary>
    /// Leaves the button with the given action alone, dropping the empty one it was built with and
    /// anything else added before the call.
    /// </summary>
    private static void ReplaceListeners(Button button, Action action)
    {
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// <summary>
    /// Binds the gallery window to the models manager: the toggles choose the order, refresh lists
    /// again, publish sends the car, and opening the window lists the current order.
    /// </summary>
    public static void Wire(GalleryPanel panel, ModelsManager manager)
    {
        // The row and both templates are set before any listener is added, so a listing started
        // from the window has somewhere to put its tiles.
        manager.GalleryModelsContentPanel = panel.Content;
        manager.GalleryModelSelectorPrefab = panel.TileTemplate;
        manager.GalleryLoadMoreButtonPrefab = panel.LoadMoreTemplate;
        panel.RecentToggle.onValueChanged.AddListener(manager.LoadRecentGalleryModels);
        panel.TopToggle.onValueChanged.AddListener(manager.LoadTopGalleryModels);
        panel.MyToggle.onValueChanged.AddListener(manager.LoadMyGalleryModels);
        panel.RefreshButton.onClick.AddListener(manager.LoadGalleryModels);
        // manager.Gallery is read here, not at the click: it must already be set when Wire runs,
        // and a Gallery put in its place later would not be the one asked.
        panel.PublishButton.onClick.AddListener(manager.Gallery.AskToPublishCurrentModel);
        // Listing again at each opening also covers the first one, since the Recent toggle was lit
        // silently.
        panel.View.ShowStarted += manager.LoadGalleryModels;
    }
}
