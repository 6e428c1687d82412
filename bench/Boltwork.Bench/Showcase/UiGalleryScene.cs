/*
 * Builds one scene wholly in code: a camera, ground and outlined box, then a single canvas that
 * carries the title bar with its tabs, the controls, the text panel, the stick and the drawer of
 * tiles. Register hands Build to the catalogue under SceneName, and Build runs the private
 * builders in turn, passing the canvas's node as parent to each one that makes UI. The builders
 * share no fields: controls reach each other through component references and captured locals. The
 * one value that crosses builders is the label returned by Stick, which the popup's Load callback
 * overwrites.
 */
using System.Globalization;
using System.Numerics;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Bench.Showcase;

/// <summary>
/// A scene that shows every UI control once, over a small 3D scene with an outlined box: a place to
/// look at the toolkit's drawing and try its behaviour by hand.
/// </summary>
public static class UiGalleryScene
{
    public const string SceneName = "ui-gallery";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    private static void Build()
    {
        BuildBackdrop();
        var canvas = UiFactory.Canvas("gallery canvas");
        TopBar(canvas.Node);
        ControlsPanel(canvas.Node);
        TextPanel(canvas.Node);
        // Kept for the popup below: Load writes "Loaded" here, and the next stick movement
        // replaces it with coordinates again.
        var stickValue = Stick(canvas.Node);
        PartsDrawer(canvas.Node);
        // Get may return null. The null-conditional call then skips the whole chain, so the
        // gallery still builds, only without its opening popup.
        var popup = Popups.Get(Popups.ConfirmationPopup);
        popup?.SetTexts("Are you sure you want to load this model? It will replace your current model.")
             .SetButtonLabels("Load", "Cancel")
             .SetButtonCallbacks(() => stickValue.Text = "Loaded", null)
             .Show(animated: false);
    }

    private static void BuildBackdrop()
    {
        var camera = new SceneObject("camera").AddComponent(new Camera { IsMain = true, FieldOfView = 50 });
        // Looking down past the box puts it in the gap between the two panels at the top.
        camera.Node.Position = new Vector3(0, 3.0f, -8f);
        // From (0, 3, -8) this aim drops 4.7 over 8 units, about 30 degrees down. The sight line
        // passes below the box's centre at 0.5, which lifts the box above the middle of the view.
        camera.Node.LookAt(new Vector3(0, -1.7f, 0));
        var ground = new SceneObject("ground").AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(60, 0.2f, 60), Color = new Color4(0.47f, 0.62f, 0.42f) });
        // A slab 0.2 thick centred at -0.1 has its top at y = 0, so the 1-unit box centred at 0.5
        // stands exactly on it.
        ground.Node.Position = new Vector3(0, -0.1f, 0);
        var box = new SceneObject("outlined box").AddComponent(new Renderer { Shape = MeshShape.Box, MeshSize = new Vector3(1f, 1f, 1f), Color = new Color4(0.2f, 0.5f, 0.9f) });
        box.Node.Position = new Vector3(0, 0.5f, 0);
        box.Node.EulerAngles = new Vector3(0, 30, 0);
        var outline = box.Owner.AddComponent(new Outline { OutlineColor = new Color4(0.3f, 1f, 0.4f), FillColor = new Color4(0.3f, 1f, 0.4f, 0.25f), Width = 4 });
        outline.RegisterHierarchy();
    }

    private static void TopBar(Node canvas)
    {
        // With anchors at the left and right edges, the width is added to the anchored span: 0
        // means as wide as the canvas, while 72 is the real height.
        var bar = UiFactory.Panel(canvas, "top bar", new Vector2(0, 72), UiTheme.Panel);
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        var title = UiFactory.Label(bar.Node, "title", "<b>Boltwork</b> <color=#f9a02a>UI gallery</color> <size=18>every control once</size>",
            new Vector2(620, 60), 30, TextAlignment.MiddleLeft);
        title.Rect.AnchorMin = title.Rect.AnchorMax = new Vector2(0, 0.5f);
        title.Rect.Pivot = new Vector2(0, 0.5f);
        title.Rect.AnchoredPosition = new Vector2(24, 0);

        var tabs = UiFactory.Rect(bar.Node, "tabs", new Vector2(420, 48));
        // Anchors and pivot all take the right-middle point, so the offset below is a plain
        // 24-unit margin. Three tabs of 134 and two gaps of 8 need 418 of the 420 width.
        tabs.AnchorMin = tabs.AnchorMax = tabs.Pivot = new Vector2(1, 0.5f);
        tabs.AnchoredPosition = new Vector2(-24, 0);
        tabs.Owner.AddComponent(new HorizontalLayout { Spacing = 8 });
        // All three toggles are given this one group, which ties them together as alternatives.
        var group = tabs.Owner.AddComponent<ToggleGroup>();
        string[] names = { "Recent", "Top", "Mine" };
        for (int i = 0; i < names.Length; i++)
        {
            var tab = UiFactory.Panel(tabs.Node, names[i], new Vector2(134, 48), UiTheme.Secondary, UiTheme.ButtonRadius);
            var on = UiFactory.Panel(tab.Node, "on", new Vector2(0, 0), UiTheme.Accent, UiTheme.ButtonRadius);
            on.Rect.Stretch();
            // Takes no pointer hits, so a press goes to the tab panel that owns the toggle and not
            // to this overlay, which covers it fully.
            on.RaycastTarget = false;
            UiFactory.Label(tab.Node, "caption", names[i], new Vector2(134, 48), 22).Bold = true;
            var toggle = tab.Owner.AddComponent(new Toggle { Group = group, Checkmark = on, TargetGraphic = tab });
            // Only the first tab starts on. The state is set without notifying, so building the
            // row doesn't count as a user's choice.
            toggle.SetIsOnWithoutNotify(i == 0);
        }
    }

    private static void ControlsPanel(Node canvas)
    {
        // The height has to hold the column: eight children add up to 276, seven gaps of 10 make
        // 70 and the padding 32, so 378 of 390 is used. Another control needs a taller panel.
        var panel = UiFactory.Panel(canvas, "controls", new Vector2(380, 390), UiTheme.Panel, UiTheme.Radius);
        panel.Rect.AnchorMin = panel.Rect.AnchorMax = panel.Rect.Pivot = new Vector2(0, 1);
        // 88 is the top bar's height of 72 plus a gap of 16; the text panel uses the same offset,
        // so a change of bar height touches both.
        panel.Rect.AnchoredPosition = new Vector2(24, -88);
        panel.BorderColor = UiTheme.Border;
        panel.BorderWidth = 2;
        panel.Owner.AddComponent(new VerticalLayout { Spacing = 10, Padding = new Padding(16), StretchChildren = true });

        UiFactory.Label(panel.Node, "heading", "<b>Controls</b>", new Vector2(340, 30), 24, TextAlignment.MiddleLeft);
        // Captured by the click handler, so the count lives as long as the button and starts from
        // zero with each build of the scene.
        var clicks = 0;
        // Declared before the button because the handler must capture it, and filled just after,
        // once the button's own label exists. The handler relies on that label being found.
        Label? caption = null;
        var button = UiFactory.Button(panel.Node, "button", "Press me", new Vector2(340, 46), () => caption!.Text = $"Pressed {++clicks}×");
        caption = button.Owner.GetComponentInChildren<Label>();
        var disabled = UiFactory.Button(panel.Node, "disabled button", "Disabled", new Vector2(340, 46), color: UiTheme.Secondary);
        disabled.Interactable = false;
        // The popup is looked up on each press, not once at build time; if Show returns null, the
        // press does nothing more.
        UiFactory.Button(panel.Node, "popup button", "Show a popup", new Vector2(340, 46), () =>
            Popups.Show(Popups.InformationPopup)?.SetTexts("An information popup: one button, and Escape closes it."), UiTheme.Secondary);

        var row = UiFactory.Rect(panel.Node, "toggle row", new Vector2(340, 40));
        var box = UiFactory.Panel(row.Node, "box", new Vector2(36, 36), UiTheme.PanelLight, 8);
        box.Rect.AnchorMin = box.Rect.AnchorMax = box.Rect.Pivot = new Vector2(0, 0.5f);
        var tick = UiFactory.Panel(box.Node, "tick", new Vector2(20, 20), UiTheme.Accent, 4);
        tick.RaycastTarget = false;
        // The tick is handed over in the initialiser, before the state is set, so the toggle
        // already knows its checkmark when it turns on.
        box.Owner.AddComponent(new Toggle { Checkmark = tick }).SetIsOnWithoutNotify(true);
        var toggleLabel = UiFactory.Label(row.Node, "label", "Sound effects", new Vector2(290, 40), 22, TextAlignment.MiddleLeft);
        toggleLabel.Rect.AnchorMin = toggleLabel.Rect.AnchorMax = toggleLabel.Rect.Pivot = new Vector2(0, 0.5f);
        toggleLabel.Rect.AnchoredPosition = new Vector2(50, 0);

        // This text is only the starting one: the label is also a progress target below, which
        // writes it from the slider's value. Keep it in step with the 0.7 passed to the slider.
        var value = UiFactory.Label(panel.Node, "volume label", "Music volume 70%", new Vector2(340, 26), 20, TextAlignment.MiddleLeft, UiTheme.TextDim);
        var slider = SliderControl(panel.Node, 0.7f);
        var bar = UiFactory.Panel(panel.Node, "progress", new Vector2(340, 14), UiTheme.PanelLight, 7);
        var fill = UiFactory.Panel(bar.Node, "fill", Vector2.Zero, UiTheme.Good, 7);
        fill.Rect.Stretch();
        // The slider is the source and the two targets are outputs, so the bar and the label
        // follow the slider without a handler here.
        var progress = bar.Owner.AddComponent(new Progress { Source = slider, AnimationDuration = 0.2f });
        progress.Targets.Add(bar.Owner.AddComponent(new ImageProgressTarget { Image = fill }));
        progress.Targets.Add(bar.Owner.AddComponent(new LabelProgressTarget { Label = value, Format = "Music volume {0:0}%" }));
        // Comes after both targets are added, so that they receive the starting value, and uses
        // the instant setter so that the bar doesn't animate up from empty.
        progress.SetValueInstant(slider.Value);
    }

    private static Slider SliderControl(Node parent, float start)
    {
        // The clear panel is what the pointer hits: line, fill and handle all refuse raycasts, so
        // a press anywhere in the 28-unit height reaches the slider on this object.
        var track = UiFactory.Panel(parent, "slider", new Vector2(340, 28), Color4.Clear);
        var line = UiFactory.Panel(track.Node, "line", Vector2.Zero, UiTheme.PanelLight, 5);
        line.Rect.Stretch(0, 0, 9, 9);
        line.RaycastTarget = false;
        var fill = UiFactory.Panel(line.Node, "fill", Vector2.Zero, UiTheme.Accent, 5);
        fill.Rect.AnchorMin = Vector2.Zero;
        // The fill's size comes from its anchors alone, as its SizeDelta is zero: a start of 0.7
        // covers 70% of the line at any width.
        fill.Rect.AnchorMax = new Vector2(start, 1);
        fill.Rect.SizeDelta = Vector2.Zero;
        fill.RaycastTarget = false;
        var handle = UiFactory.Panel(track.Node, "handle", new Vector2(28, 28), UiTheme.Text);
        handle.Round = true;
        handle.RaycastTarget = false;
        var slider = track.Owner.AddComponent(new Slider { FillRect = fill.Rect, HandleRect = handle.Rect, TargetGraphic = handle });
        // Set after the fill and handle are assigned, and without notifying; the caller reads the
        // value back to start its progress bar.
        slider.SetValueWithoutNotify(start);
        return slider;
    }

    private static void TextPanel(Node canvas)
    {
        var panel = UiFactory.Panel(canvas, "text panel", new Vector2(400, 280), UiTheme.Panel, UiTheme.Radius);
        panel.Rect.AnchorMin = panel.Rect.AnchorMax = panel.Rect.Pivot = new Vector2(1, 1);
        panel.Rect.AnchoredPosition = new Vector2(-24, -88);
        panel.BorderColor = UiTheme.Border;
        panel.BorderWidth = 2;
        var text = UiFactory.Label(panel.Node, "rich text",
            "<b>Rich text</b> wraps inside its box. It can be <color=#f9a02a>coloured</color>, <b>bold</b> or " +
            "<size=30>bigger</size>, and keeps Latin-1 letters: Grüße, façade, señor, 12 €.",
            Vector2.Zero, 19, TextAlignment.UpperLeft);
        // The text gets the upper 62% of the panel, 173.6 of 280 units, less 32. With a centred
        // pivot its lower edge is then near 120, just clear of the picture, whose top is at 18 +
        // 96 = 114.
        text.Rect.AnchorMin = new Vector2(0, 0.38f);
        text.Rect.AnchorMax = Vector2.One;
        text.Rect.SizeDelta = new Vector2(-36, -32);
        text.Rect.AnchoredPosition = new Vector2(0, -2);
        var picture = new SceneObject("raw image", panel.Node).AddComponent(new RawImage());
        picture.Rect.AnchorMin = picture.Rect.AnchorMax = picture.Rect.Pivot = new Vector2(0, 0);
        picture.Rect.SizeDelta = new Vector2(150, 96);
        picture.Rect.AnchoredPosition = new Vector2(18, 18);
        var note = UiFactory.Label(panel.Node, "raw image note", "A raw image shows a texture, here none yet.", new Vector2(200, 96), 18, TextAlignment.MiddleLeft, UiTheme.TextDim);
        note.Rect.AnchorMin = note.Rect.AnchorMax = note.Rect.Pivot = new Vector2(0, 0);
        // 184 is the picture's left margin of 18, its width of 150 and a gap of 16. The note's 200
        // units then end at 384, inside the 400-wide panel.
        note.Rect.AnchoredPosition = new Vector2(184, 18);
    }

    /// <summary>
    /// Returns the read-out label, not the stick, because the caller needs something visible for
    /// the popup to change.
    /// </summary>
    private static Label Stick(Node canvas)
    {
        var ring = UiFactory.Panel(canvas, "drive stick", new Vector2(130, 130), new Color4(1, 1, 1, 0.12f));
        ring.Round = true;
        ring.BorderColor = new Color4(1, 1, 1, 0.5f);
        ring.BorderWidth = 3;
        ring.Rect.AnchorMin = ring.Rect.AnchorMax = new Vector2(1, 0);
        // With a centred pivot the ring spans 190 to 320 above the canvas's lower edge: above the
        // open drawer, whose top is at 16 + 170 = 186, and below the read-out centred at 336.
        ring.Rect.AnchoredPosition = new Vector2(-110, 255);
        var knob = UiFactory.Panel(ring.Node, "knob", new Vector2(56, 56), UiTheme.Accent);
        knob.Round = true;
        var stick = ring.Owner.AddComponent(new TouchStick { Knob = knob.Rect, MovementRange = 45 });
        var value = UiFactory.Label(canvas, "stick value", "Stick (0.00, 0.00)", new Vector2(240, 28), 18, TextAlignment.MiddleRight, UiTheme.TextDim);
        value.Rect.AnchorMin = value.Rect.AnchorMax = new Vector2(1, 0);
        value.Rect.Pivot = new Vector2(1, 0.5f);
        value.Rect.AnchoredPosition = new Vector2(-24, 336);
        // The invariant culture keeps a decimal point whatever the machine's locale, so the text
        // keeps the form it starts with: (0.5, -1) gives "Stick (0.50, -1.00)".
        stick.Changed += v => value.Text = string.Format(CultureInfo.InvariantCulture, "Stick ({0:0.00}, {1:0.00})", v.X, v.Y);
        return value;
    }

    private static void PartsDrawer(Node canvas)
    {
        var drawer = UiFactory.Panel(canvas, "parts drawer", new Vector2(0, 170), UiTheme.Panel, UiTheme.Radius);
        drawer.Rect.AnchorMin = new Vector2(0, 0);
        drawer.Rect.AnchorMax = new Vector2(1, 0);
        drawer.Rect.Pivot = new Vector2(0.5f, 0);
        // Replaces the width of 0 given above: -48 against the full-width anchors leaves a margin
        // of 24 on each side.
        drawer.Rect.SizeDelta = new Vector2(-48, 170);
        // The pivot is on the lower edge, so these are heights of that edge. Closed at -130, a
        // drawer 170 high still shows its top 40 units.
        var slide = drawer.Owner.AddComponent(new Drawer { OpenPosition = new Vector2(0, 16), ClosedPosition = new Vector2(0, -130), StartOpen = true });

        var handle = UiFactory.Button(drawer.Node, "drawer handle", "Parts", new Vector2(120, 36), () => slide.Toggle(), UiTheme.Secondary, fontSize: 20);
        var hr = handle.Owner.GetComponent<UiRect>()!;
        hr.AnchorMin = hr.AnchorMax = new Vector2(0, 1);
        // The handle's lower edge is pinned 6 units above the drawer's top. As a child it moves
        // along, so when closed it stands 46 units above the canvas's edge and can still be
        // pressed.
        hr.Pivot = new Vector2(0, 0);
        hr.AnchoredPosition = new Vector2(16, 6);

        var viewport = UiFactory.Rect(drawer.Node, "viewport", Vector2.Zero);
        viewport.Stretch(12, 12, 12, 12);
        viewport.Owner.AddComponent<RectMask>();
        viewport.Owner.AddComponent(new Image { Color = new Color4(0, 0, 0, 0.18f), CornerRadius = 10 });
        var content = UiFactory.Rect(viewport.Node, "content", Vector2.Zero);
        content.AnchorMin = Vector2.Zero;
        // Anchored to the left edge with no width of its own: FitContent supplies the width, and
        // the left pivot makes it grow rightwards. Twelve tiles and their gaps take 1560 + 132 =
        // 1692 units, which is why it scrolls.
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.Owner.AddComponent(new HorizontalLayout { Spacing = 12, Padding = new Padding(12, 12, 10, 10), FitContent = true, StretchChildren = true });
        viewport.Owner.AddComponent(new ScrollView { Content = content, Viewport = viewport });
        string[] parts = { "Block", "Long block", "Plate", "Wedge", "Cabin", "Small wheel", "Large wheel", "Booster", "Spoiler", "Seat", "Axle", "Bumper" };
        for (int i = 0; i < parts.Length; i++)
        {
            // Height 0 leaves the height to the layout's StretchChildren; only the 130 width
            // counts here.
            var tile = UiFactory.Panel(content.Node, parts[i], new Vector2(130, 0), UiTheme.PanelLight, 10);
            tile.Owner.AddComponent(new Button());
            var picture = UiFactory.Panel(tile.Node, "picture", new Vector2(60, 50), PartColour(i), 6, new Vector2(0, 14));
            picture.RaycastTarget = false;
            var name = UiFactory.Label(tile.Node, "name", parts[i], new Vector2(120, 26), 17, position: new Vector2(0, -32));
            _ = name;
            // Sample counts, evaluated as ((i * 3) % 7) + 1, so they stay within 1 to 7 and are
            // never zero: the first tiles show 1, 4, 7, 3, 6.
            var count = UiFactory.Label(tile.Node, "count", (i * 3 % 7 + 1).ToString(CultureInfo.InvariantCulture), new Vector2(36, 24), 18, TextAlignment.MiddleRight, UiTheme.Accent);
            count.Bold = true;
            count.Rect.AnchorMin = count.Rect.AnchorMax = count.Rect.Pivot = Vector2.One;
            count.Rect.AnchoredPosition = new Vector2(-8, -4);
        }
    }

    /// <summary>
    /// Cycles through four colours by index, so tile 5 gets the same blue as tile 1, and the list
    /// of parts can grow without a change here.
    /// </summary>
    private static Color4 PartColour(int i) => (i % 4) switch
    {
        0 => new Color4(0.9f, 0.3f, 0.2f),
        1 => new Color4(0.2f, 0.5f, 0.9f),
        2 => new Color4(0.95f, 0.8f, 0.2f),
        _ => new Color4(0.6f, 0.3f, 0.8f),
    };
}
