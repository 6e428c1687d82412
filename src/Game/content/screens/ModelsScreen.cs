using Boltwork.Game.Building;
using Boltwork.Game.Inventory;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>The saved-models panel: its pieces, for the rig to place and wire.</summary>
public sealed class ModelsPanel
{
    /// <summary>
    /// Always active, covering the screen without catching touches: the models manager goes on it
    /// (see <see cref="ModelsScreen.AddManager"/>), so it reads the library even while the window is hidden.
    /// </summary>
    public SceneObject Root = null!;

    /// <summary>The window; it starts hidden.</summary>
    public View View = null!;
    public ScrollView Scroll = null!;
    public Node Content = null!;
    public ModelSelector TileTemplate = null!;
    public Button SaveButton = null!;
    public Button CopyButton = null!, PasteButton = null!, ExportButton = null!;
    public Button CloseButton = null!;
}

/// <summary>Builds the saved-models panel: a row of model tiles, a button to save the car and one to close.</summary>
public static class ModelsScreen
{
    public static readonly Vector2 PanelSize = new(900, 270);

    public static ModelsPanel Build(Node canvas)
    {
        var p = new ModelsPanel { Root = UiFactory.Fill(canvas, "saved models").Owner };
        var panel = UiFactory.Panel(p.Root.Node, "window", PanelSize, UiTheme.Panel, UiTheme.Radius).At(ScreenKit.Centre, new Vector2(0, 40), PanelSize);
        panel.BorderColor = UiTheme.Border;
        panel.BorderWidth = 2;
        panel.RaycastTarget = true;
        p.View = panel.Owner.AddComponent(new View { Fade = true, Slide = SlideFrom.Bottom, Duration = 0.25f, StartHidden = true });

        ScreenKit.Text(panel.Node, "title", "My cars", new Vector2(220, 40), 28, bold: true, alignment: TextAlignment.MiddleLeft).At(ScreenKit.TopLeft, new Vector2(20, -12), new Vector2(220, 40));
        p.CopyButton = ShareButton(panel.Node, "copy code", "Copy code", -510, 130, "Put your car on the clipboard as a code (Ctrl+C)");
        p.PasteButton = ShareButton(panel.Node, "paste code", "Paste code", -370, 130, "Load a car from a code on the clipboard (Ctrl+V); dropping a car file on the window works too");
        p.ExportButton = ShareButton(panel.Node, "export", "Export", -250, 110, "Save your car as a file to share");
        p.SaveButton = ScreenKit.Button(panel.Node, "save", "Save car", new Vector2(160, 48), () => { }, UiTheme.Good, 22, IconKind.Save).At(ScreenKit.TopRight, new Vector2(-80, -10), new Vector2(160, 48));
        p.CloseButton = ScreenKit.Button(panel.Node, "close", "", new Vector2(48, 48), () => p.View.Hide(), UiTheme.Secondary, 22, IconKind.Close).At(ScreenKit.TopRight, new Vector2(-16, -10), new Vector2(48, 48));
        p.SaveButton.onClick.RemoveAllListeners();
        ScreenKit.FitWidth(panel, PanelSize);

        var (scroll, content) = ModelTileKit.Row(panel.Node, "tiles", ModelTileKit.TileSize.Y + 20);
        scroll.Owner.GetComponent<UiRect>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(-32, ModelTileKit.TileSize.Y + 20));
        p.Scroll = scroll;
        p.Content = content.Node;
        EmptyListNote.Add(panel.Node, p.Content, "No saved cars yet: build one and press Save car.");
        p.TileTemplate = ModelTileKit.Tile("saved model tile", gallery: false);
        return p;
    }

    private static Button ShareButton(Node panel, string name, string caption, float right, float width, string tip)
    {
        var button = ScreenKit.Button(panel, name, caption, new Vector2(width, 48), () => { }, UiTheme.Secondary, 19).At(ScreenKit.TopRight, new Vector2(right, -10), new Vector2(width, 48)).WithTooltip(tip);
        button.onClick.RemoveAllListeners();
        return button;
    }

    /// <summary>
    /// Puts the models manager on the saved-models panel (where it finds the row's scroll view) and
    /// binds the save button. The manager reads the library at once, so the inventory must exist
    /// already; the gallery panel may come later through <see cref="GalleryScreen.Wire"/>.
    /// </summary>
    public static ModelsManager AddManager(ModelsPanel panel, Car car, InventoryManager inventory, GalleryPanel? gallery = null, bool adminMode = false)
    {
        var manager = panel.Root.AddComponent(new ModelsManager
        {
            car = car,
            inventory = inventory,
            SavedModelsContentPanel = panel.Content,
            SavedModelSelectorPrefab = panel.TileTemplate,
            GalleryModelsContentPanel = gallery?.Content,
            GalleryModelSelectorPrefab = gallery?.TileTemplate,
            GalleryLoadMoreButtonPrefab = gallery?.LoadMoreTemplate,
            AdminMode = adminMode,
        });
        panel.SaveButton.onClick.AddListener(manager.Library.AskToSaveCurrentModel);
        panel.CopyButton.onClick.AddListener(manager.CopyCarCode);
        panel.PasteButton.onClick.AddListener(manager.PasteCarCode);
        panel.ExportButton.onClick.AddListener(() => manager.ExportCar());
        var closer = panel.Root.AddComponent(new CloseOnModelLoaded { views = { panel.View } });
        if (gallery != null) closer.views.AddRange([gallery.View, gallery.DetailsView]);
        return manager;
    }
}
