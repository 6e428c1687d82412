/*
 * Constructs the screens of one level from its LevelPlan and returns them in a LevelScreens, which
 * the layer methods fill as they go. It decides looks, places and first visibility only: the
 * buttons get empty click handlers, and whoever holds the result has to bind them. The methods
 * share one canvas on which later siblings draw over earlier ones, so the order of calls in Build
 * is also the drawing order. HintPanels reads fields set by the countdown, result and pause
 * methods and has to run after them. HintRules.Apply later gives the hints their conditions.
 */
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>Builds a level's UI: the build view with the parts drawer, the drive view with the stick, the floating build menu, the countdown, the result dialogs, the input overlay and the hint panels.</summary>
internal static class LevelScreenBuilder
{
    /// <summary>
    /// The order matters twice. HintPanels hands the countdown label, both result dialogs and the
    /// pause screens to the hint queue, so those must exist by then. Overlay comes last so that it
    /// covers all that was built before it.
    /// </summary>
    public static LevelScreens Build(LevelPlan plan)
    {
        var s = new LevelScreens { Canvas = UiFactory.Canvas("level ui") };
        var canvas = s.Canvas.Node;
        BuildViewLayer(s, canvas, plan);
        DriveViewLayer(s, canvas, plan);
        BuildMenu(s, canvas);
        Countdown(s, canvas);
        ResultDialogs(s, canvas, plan);
        PauseDialog(s, canvas);
        HintPanels(s, canvas);
        Overlay(s, canvas);
        return s;
    }

    /// <summary>
    /// Lays out build mode: corner buttons, header, parts drawer and Drive!. The pieces hang under
    /// one layer, so its UiGroup and active state govern them together.
    /// </summary>
    private static void BuildViewLayer(LevelScreens s, Node canvas, LevelPlan plan)
    {
        s.BuildView = ScreenKit.Layer(canvas, "build view");
        var view = s.BuildView.Node;
        s.BackButton = ScreenKit.Button(view, "levels", "Levels", new Vector2(130, 52), () => { }, UiTheme.Secondary, icon: IconKind.Back).At(ScreenKit.TopLeft, new Vector2(20, -20), new Vector2(130, 52));
        s.BackButton.WithTooltip("Back to the level list (Esc)");
        // Under the level list's button, clear of the platform (over whose near corner they stood at
        // the bottom right) and of the header.
        s.UndoButton = ScreenKit.Button(view, "undo", "Undo", new Vector2(105, 46), () => { }, UiTheme.Secondary, 20).At(ScreenKit.TopLeft, new Vector2(20, -122), new Vector2(105, 46)).WithTooltip("Undo (Ctrl+Z)");
        // Undo spans 20 to 125 from the left edge, so Redo at 131 leaves 6 units between the two.
        s.RedoButton = ScreenKit.Button(view, "redo", "Redo", new Vector2(100, 46), () => { }, UiTheme.Secondary, 20).At(ScreenKit.TopLeft, new Vector2(131, -122), new Vector2(100, 46)).WithTooltip("Redo (Ctrl+Shift+Z or Ctrl+Y)");
        // Shares its right edge and width with Drive!, which reaches from 60 to 136 above the
        // bottom; at 148 this leaves 12 units between them. Its own top is at 194, and
        // HintRules.AboveMirror counts on that with its 206.
        s.MirrorButton = ScreenKit.Button(view, "mirror", "Mirror: off", new Vector2(210, 46), () => { }, UiTheme.Secondary, 20).At(ScreenKit.BottomRight, new Vector2(-20, 148), new Vector2(210, 46)).WithTooltip("Mirror mode: parts come in pairs, one each side (M)");
        var header = UiFactory.Panel(view, "header", new Vector2(680, 96), new Color4(0.1f, 0.12f, 0.16f, 0.78f), UiTheme.Radius).At(ScreenKit.Top, new Vector2(0, -14), new Vector2(680, 96));
        ScreenKit.Text(header.Node, "title", plan.Title, new Vector2(640, 40), 30, bold: true).At(ScreenKit.Top, new Vector2(0, -6), new Vector2(0, 40)).Rect.Stretch(20, 20, 50, 6);
        s.Hint = ScreenKit.Text(header.Node, "hint", plan.Hint, new Vector2(640, 50), 18, colour: UiTheme.TextDim);
        // Leaves 4 below and 42 above, so the hint has 50 units of height, enough for wrapped text
        // under the title.
        s.Hint.Rect.Stretch(14, 14, 4, 42);
        // The header stays clear of the corner buttons (12 units between): in narrow windows they keep
        // only their icons and the header fills the space between them; in wide ones it is kept short of
        // "My cars", whose left edge is 334 units in from the right.
        NarrowLayout.IconOnly(s.BackButton, new Vector2(20, -20));
        // The first size is for narrow windows, the second for wide ones. A canvas 960 wide gives
        // 960 - 328 = 632; one 1280 wide gives 1280 - 692 = 588, where 346 is the 334 that "My
        // cars" reaches in plus the 12 between. The header never exceeds 680.
        NarrowLayout.Shrink(header, width => new Vector2(MathF.Min(680, width - 2 * 164), 96), width => new Vector2(MathF.Min(680, width - 2 * 346), 96));

        // The parts drawer along the bottom edge: a scrolling row of part tiles.
        var drawerPanel = UiFactory.Panel(view, "parts drawer", new Vector2(0, 176), UiTheme.Panel.WithAlpha(1f), UiTheme.Radius);
        // From the left edge to just short of the Drive! button at the right.
        drawerPanel.Rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-115, 12), new Vector2(-270, 176));
        // The open position repeats the one the panel was just given, so the two must change
        // together. It is 270 narrower than the view and shifted 115 left, which leaves 20 free at
        // the left and 250 at the right, where Drive! takes 230. Closed, its lower edge is at -200
        // and its top, 176 higher, at -24, out of sight.
        s.InventoryDrawer = drawerPanel.Owner.AddComponent(new Drawer { OpenPosition = new Vector2(-115, 12), ClosedPosition = new Vector2(-115, -200), StartOpen = true });
        var viewport = UiFactory.Fill(drawerPanel.Node, "viewport", 10);
        // Clear but touchable, so that a drag begun in a gap between tiles still lands on the
        // drawer.
        viewport.Owner.AddComponent(new Image { Color = Color4.Clear, RaycastTarget = true });
        viewport.Owner.AddComponent<RectMask>();
        var content = UiFactory.Rect(viewport.Node, "content", new Vector2(0, 156));
        // Pinned to the viewport's left edge and as high as it. The width starts at zero and comes
        // from the layout added next, which fits it to the tiles.
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0));
        content.Owner.AddComponent(new HorizontalLayout { Spacing = 10, FitContent = true, Padding = new Padding(4) });
        s.PartsScroll = drawerPanel.Owner.AddComponent(new ScrollView { Content = content, Viewport = viewport, Horizontal = true, Vertical = false, Movement = ScrollMovement.Clamped });
        s.PartsContent = content.Node;
        ScrollHints.Add(s.PartsScroll, drawerPanel.Node);

        s.DriveButton = ScreenKit.Button(view, "drive", "Drive!", new Vector2(210, 76), () => { }, UiTheme.Good, 30, IconKind.Drive).At(ScreenKit.BottomRight, new Vector2(-20, 60), new Vector2(210, 76)).WithTooltip("Drive! (Space)");
        KeyHint(s.DriveButton, "Space");
        // Invisible and untouchable until build mode begins (after the intro flight, where a level has
        // one); it stays active so that the part tiles are built and framed meanwhile.
        s.BuildView.AddComponent(new BuildViewCurtain { group = s.BuildView.AddComponent(new UiGroup()) });
        s.ModelsButton = ScreenKit.Button(view, "models", "My cars", new Vector2(150, 52), () => { }, UiTheme.Secondary, 22, IconKind.Cars).At(ScreenKit.TopRight, new Vector2(-184, -20), new Vector2(150, 52));
        s.GalleryButton = ScreenKit.Button(view, "gallery", "Gallery", new Vector2(150, 52), () => { }, UiTheme.Secondary, 22, IconKind.Gallery).At(ScreenKit.TopRight, new Vector2(-20, -20), new Vector2(150, 52));
        // With only icons the buttons are narrower, so "My cars" moves from 184 to 84 units in
        // from the right, while Gallery stays in its corner.
        NarrowLayout.IconOnly(s.ModelsButton, new Vector2(-84, -20));
        NarrowLayout.IconOnly(s.GalleryButton, new Vector2(-20, -20));
    }

    /// <summary>
    /// Lays out drive mode: the stick, speed, buttons, quest clock and gamepad strip. The whole
    /// layer is built active and switched off at the end.
    /// </summary>
    private static void DriveViewLayer(LevelScreens s, Node canvas, LevelPlan plan)
    {
        s.DriveView = ScreenKit.Layer(canvas, "drive view");
        var view = s.DriveView.Node;

        // The corner radius of 115 is half the 230 width, which makes the ring a circle; the
        // knob's 48 is half of its 96 likewise. A new size needs a new radius.
        var ring = UiFactory.Panel(view, "stick", new Vector2(230, 230), new Color4(1, 1, 1, 0.16f), 115).At(ScreenKit.BottomLeft, new Vector2(40, 40), new Vector2(230, 230));
        ring.Round = true;
        ring.BorderColor = new Color4(1, 1, 1, 0.5f);
        ring.BorderWidth = 3;
        var knob = UiFactory.Panel(ring.Node, "knob", new Vector2(96, 96), new Color4(1, 1, 1, 0.85f), 48);
        knob.Round = true;
        s.Stick = ring.Owner.AddComponent(new TouchStick { Knob = knob.Rect, MovementRange = 70 });
        // Hangs below the ring, from 6 to 34 units under it. The ring stands 40 above the window's
        // edge, so 6 units remain beneath the words.
        ScreenKit.Text(ring.Node, "keys", "W A S D / arrows", new Vector2(230, 28), 16, colour: UiTheme.TextDim).At(ScreenKit.Bottom, new Vector2(0, -34), new Vector2(230, 28));

        var speedPanel = UiFactory.Panel(view, "speed panel", new Vector2(190, 92), UiTheme.Panel, UiTheme.Radius).At(ScreenKit.Top, new Vector2(0, -16), new Vector2(190, 92));
        s.SpeedLabel = ScreenKit.Text(speedPanel.Node, "speed", "0", new Vector2(190, 60), 48, bold: true).At(ScreenKit.Top, new Vector2(0, -4), new Vector2(190, 60));
        ScreenKit.Text(speedPanel.Node, "unit", "units/s", new Vector2(190, 24), 16, colour: UiTheme.TextDim).At(ScreenKit.Bottom, new Vector2(0, 6), new Vector2(190, 24));

        s.BuildButton = ScreenKit.Button(view, "build", "Build", new Vector2(170, 64), () => { }, UiTheme.Accent, 28, IconKind.Build).At(ScreenKit.TopRight, new Vector2(-20, -20), new Vector2(170, 64)).WithTooltip("Back to build (Tab)");
        KeyHint(s.BuildButton, "Tab");
        // The right column runs down from the corner: Build 20 to 84, Recover 96 to 146, Pause 156
        // to 206.
        s.RecoverButton = ScreenKit.Button(view, "recover", "Recover (R)", new Vector2(170, 50), () => { }, UiTheme.Secondary, 20, IconKind.Recover).At(ScreenKit.TopRight, new Vector2(-20, -96), new Vector2(170, 50)).WithTooltip("Put the car back on its wheels (R)");
        s.PauseButton = ScreenKit.Button(view, "pause", "Pause", new Vector2(170, 50), () => { }, UiTheme.Secondary, 20).At(ScreenKit.TopRight, new Vector2(-20, -156), new Vector2(170, 50)).WithTooltip("Pause (Esc or P)");
        // While driving the arrows and the gamepad's stick steer: the drive view's buttons keep to their
        // keys (Tab, R, Escape or P) and never take the focus.
        s.BuildButton.Focusable = s.RecoverButton.Focusable = s.PauseButton.Focusable = false;
        s.QuestClock = ScreenKit.Text(view, "quest clock", "", new Vector2(220, 50), 30, bold: true).At(ScreenKit.TopLeft, new Vector2(20, -20), new Vector2(220, 50));
        // The clock is built for every level and only shown on a quest, so code that writes to it
        // needs no null check for other levels.
        s.QuestClock.Owner.SetActive(plan.IsQuest);
        // 640 wide and centred, it would start at 160 on a canvas 960 wide, on top of the stick's
        // ring. The move of 130 to the right, made below, starts it at 290, 20 clear of the ring.
        var pad = UiFactory.Panel(view, "gamepad", new Vector2(640, 40), new Color4(0.1f, 0.12f, 0.16f, 0.78f), UiTheme.Radius).At(ScreenKit.Bottom, new Vector2(0, 16), new Vector2(640, 40));
        pad.RaycastTarget = false;
        ScreenKit.Text(pad.Node, "buttons", "Gamepad: stick steers \u00b7 RT drive, LT reverse \u00b7 A boost \u00b7 Y recover \u00b7 Start pause", new Vector2(620, 36), 17, colour: UiTheme.Text);
        // GamepadHint switches the strip's children and image, not the strip's object, so it goes
        // on checking and can bring the strip back when a gamepad is connected.
        pad.Owner.AddComponent(new GamepadHint());
        // Narrow windows: moved right of the stick's ring (which reaches 270 units in from the left).
        NarrowLayout.Move(pad, new Vector2(130, 16));
        s.DriveView.SetActive(false);
    }

    /// <summary>
    /// Builds the menu with all its actions in one row. Which of them apply at a given moment is
    /// not decided here.
    /// </summary>
    private static void BuildMenu(LevelScreens s, Node canvas)
    {
        var panel = UiFactory.Panel(canvas, "build menu", new Vector2(200, 60), UiTheme.Panel, UiTheme.Radius);
        // Anchor and pivot are the canvas's lower left corner, so the position is a plain offset
        // from there and the menu can be put anywhere. The 400 by 300 is only where it starts.
        panel.Rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 300), new Vector2(200, 60));
        // The layout fits the panel to its buttons, so the width of 200 above does not last. A
        // 48-high button with 6 of padding above and below gives the height of 60.
        panel.Owner.AddComponent(new HorizontalLayout { Spacing = 6, Padding = new Padding(6), FitContent = true });
        s.BuildMenuPanel = panel.Owner;
        Button Item(string name, string caption, Color4 colour, float width, IconKind icon) =>
            ScreenKit.Button(panel.Node, name, caption, new Vector2(width, 48), () => { }, colour, 20, icon);
        s.PlaceButtonControl = Item("place", "Place", UiTheme.Good, 122, IconKind.Place).WithTooltip("Place (Enter)");
        s.ConnectButtonControl = Item("connect", "Connect", UiTheme.Good, 142, IconKind.Place).WithTooltip("Connect (Enter)");
        // Named by what the part does as the player sees the car: its front is where it drives.
        s.RotateXControl = Item("rotate x", "Tip forward", UiTheme.Secondary, 172, IconKind.Turn).WithTooltip("Tip the part towards the car's front (X)");
        s.RotateYControl = Item("rotate y", "Turn left", UiTheme.Secondary, 144, IconKind.Turn).WithTooltip("Turn the part to the car's left (Y)");
        s.RotateZControl = Item("rotate z", "Roll left", UiTheme.Secondary, 140, IconKind.Turn).WithTooltip("Roll the part over to the car's left (Z)");
        s.MoveControl = Item("move", "Move", UiTheme.Secondary, 100, IconKind.None).WithTooltip("Pick the part up to move or turn it (G)");
        s.RemoveControl = Item("remove", "Remove", new Color4(0.85f, 0.3f, 0.28f), 130, IconKind.Remove).WithTooltip("Remove (Delete)");
        // Each action is kept twice: the Button for its clicks, and its object here for showing or
        // hiding that one action.
        s.PlaceButton = s.PlaceButtonControl.Owner;
        s.ConnectButton = s.ConnectButtonControl.Owner;
        s.RotateXButton = s.RotateXControl.Owner;
        s.RotateYButton = s.RotateYControl.Owner;
        s.RotateZButton = s.RotateZControl.Owner;
        s.RemoveButton = s.RemoveControl.Owner;
        s.MoveButton = s.MoveControl.Owner;
        panel.Owner.SetActive(false);
    }

    /// <summary>The button's keyboard key, small in its lower edge.</summary>
    private static void KeyHint(Button button, string key) =>
        ScreenKit.Text(button.Node, "key", key, new Vector2(120, 18), 13, colour: new Color4(1, 1, 1, 0.75f)).At(ScreenKit.Bottom, new Vector2(0, 3), new Vector2(120, 18));

    /// <summary>
    /// Starts empty and inactive. Whoever counts must activate it and switch it off again, because
    /// the hint queue keeps hints down for as long as this label is active.
    /// </summary>
    private static void Countdown(LevelScreens s, Node canvas)
    {
        s.CountdownLabel = ScreenKit.Text(canvas, "countdown", "", new Vector2(500, 200), 140, bold: true, colour: UiTheme.Accent);
        s.CountdownLabel.Owner.SetActive(false);
    }

    /// <summary>
    /// Builds both endings whatever the level's kind, so WinMenu and QuestDialog are set either
    /// way; they start inactive.
    /// </summary>
    private static void ResultDialogs(LevelScreens s, Node canvas, LevelPlan plan)
    {
        // A campaign course's menu is taller: its time and the row of stars come between the title and the record.
        bool stars = plan.Stars != null;
        var (win, winPanel) = ScreenKit.Dialog(canvas, "win menu", new Vector2(620, stars ? 400 : 320));
        ScreenKit.Text(winPanel.Node, "title", "Level complete!", new Vector2(480, 60), 40, bold: true, colour: UiTheme.Accent).At(ScreenKit.Top, new Vector2(0, -30), new Vector2(480, 60));
        // With stars the dialog reads from the top: text 88 to 128, stars 132 to 222, record 228
        // to 268, buttons from 310. Without them it is 80 shorter: text 100 to 140, record 146 to
        // 186, buttons from 230.
        s.WinText = ScreenKit.Text(winPanel.Node, "text", "Your car made it to the flag.", new Vector2(480, 40), 22, colour: UiTheme.TextDim).At(ScreenKit.Top, new Vector2(0, stars ? -88 : -100), new Vector2(480, 40));
        // WinStars is set only when the plan has stars, so code that fills the row has to allow
        // for its absence.
        if (stars) s.WinStars = StarRow.Build(winPanel.Node, "stars", new Vector2(540, 90), 52f, StarRow.CaptionsFor(plan)).At(ScreenKit.Top, new Vector2(0, -132), new Vector2(540, 90));
        s.WinRecord = ScreenKit.Text(winPanel.Node, "record", "", new Vector2(480, 40), 28, bold: true, colour: UiTheme.Accent).At(ScreenKit.Top, new Vector2(0, stars ? -228 : -146), new Vector2(480, 40));
        s.WinRecord.Owner.SetActive(false);
        // Three buttons of 186 placed 196 apart leave 10 between them and 21 at each side of the
        // 620-wide dialog. The quest dialog uses the same row.
        s.WinRetryButton = ScreenKit.Button(winPanel.Node, "again", "Build again", new Vector2(186, 60), () => { }, UiTheme.Accent, icon: IconKind.Build).At(ScreenKit.Bottom, new Vector2(-196, 30), new Vector2(186, 60)).WithTooltip("Back to build mode with the same car");
        s.WinLevelsButton = ScreenKit.Button(winPanel.Node, "levels", "Levels", new Vector2(186, 60), () => { }, UiTheme.Secondary, icon: IconKind.Back).At(ScreenKit.Bottom, new Vector2(0, 30), new Vector2(186, 60));
        s.WinNextButton = ScreenKit.Button(winPanel.Node, "next", "Next level", new Vector2(186, 60), () => { }, UiTheme.Good, icon: IconKind.Drive).At(ScreenKit.Bottom, new Vector2(196, 30), new Vector2(186, 60)).WithTooltip("Next level (Enter)");
        s.WinNextButton.FocusFirst = true;
        s.WinMenu = win.Owner;
        win.Owner.SetActive(false);

        var (quest, questPanel) = ScreenKit.Dialog(canvas, "quest score", new Vector2(620, 380));
        ScreenKit.Text(questPanel.Node, "title", "Quest complete!", new Vector2(480, 60), 40, bold: true, colour: UiTheme.Accent).At(ScreenKit.Top, new Vector2(0, -26), new Vector2(480, 60));
        // Time and score form two columns centred 110 either side of the middle, each 200 wide, so
        // 20 units separate them; the values below use the same offsets as their captions.
        ScreenKit.Text(questPanel.Node, "time caption", "Time", new Vector2(200, 30), 22, colour: UiTheme.TextDim).At(ScreenKit.Top, new Vector2(-110, -100), new Vector2(200, 30));
        ScreenKit.Text(questPanel.Node, "score caption", "Score", new Vector2(200, 30), 22, colour: UiTheme.TextDim).At(ScreenKit.Top, new Vector2(110, -100), new Vector2(200, 30));
        s.QuestTime = ScreenKit.Text(questPanel.Node, "time", "0s", new Vector2(200, 64), 52, bold: true).At(ScreenKit.Top, new Vector2(-110, -136), new Vector2(200, 64));
        s.QuestScore = ScreenKit.Text(questPanel.Node, "score", "0", new Vector2(200, 64), 52, bold: true).At(ScreenKit.Top, new Vector2(110, -136), new Vector2(200, 64));
        s.QuestRecord = ScreenKit.Text(questPanel.Node, "record", "", new Vector2(480, 36), 26, bold: true, colour: UiTheme.Accent).At(ScreenKit.Top, new Vector2(0, -210), new Vector2(480, 36));
        s.QuestRecord.Owner.SetActive(false);
        s.QuestRetryButton = ScreenKit.Button(questPanel.Node, "retry", "Retry", new Vector2(186, 60), () => { }, UiTheme.Accent, icon: IconKind.Retry).At(ScreenKit.Bottom, new Vector2(-196, 30), new Vector2(186, 60)).WithTooltip("Back to build mode: the next drive is timed afresh");
        s.QuestLevelsButton = ScreenKit.Button(questPanel.Node, "levels", "Levels", new Vector2(186, 60), () => { }, UiTheme.Secondary, icon: IconKind.Back).At(ScreenKit.Bottom, new Vector2(0, 30), new Vector2(186, 60));
        s.QuestNextButton = ScreenKit.Button(questPanel.Node, "next", "Next level", new Vector2(186, 60), () => { }, UiTheme.Good, icon: IconKind.Drive).At(ScreenKit.Bottom, new Vector2(196, 30), new Vector2(186, 60)).WithTooltip("Next level (Enter)");
        s.QuestNextButton.FocusFirst = true;
        s.QuestDialog = quest.Owner;
        // The online board: beside the result, shown once a run is sent; the two then stand side by side.
        var board = UiFactory.Panel(quest.Node, "online board", new Vector2(300, 300), UiTheme.Panel, UiTheme.Radius).At(ScreenKit.Centre, Vector2.Zero, new Vector2(300, 300));
        board.BorderColor = UiTheme.Border;
        board.BorderWidth = 2;
        s.QuestBoardText = ScreenKit.Text(board.Node, "board", "", new Vector2(270, 270), 17, alignment: TextAlignment.UpperLeft).At(ScreenKit.TopLeft, new Vector2(15, -15), new Vector2(270, 270));
        s.QuestBoard = board.Owner;
        board.Owner.SetActive(false);
        // The board is a child of the dialog's outer object, beside questPanel and not inside it,
        // so the two can be placed next to each other. Together they take 300 + 16 + 620 = 936
        // units.
        quest.Owner.AddComponent(new SideBySide { left = board.Rect, right = questPanel.Rect, gap = 16 });
        quest.Owner.SetActive(false);
    }

    private static void PauseDialog(LevelScreens s, Node canvas)
    {
        var (pause, panel) = ScreenKit.Dialog(canvas, "pause menu", new Vector2(420, 540));
        ScreenKit.Text(panel.Node, "title", "Paused", new Vector2(380, 60), 40, bold: true, colour: UiTheme.Accent).At(ScreenKit.Top, new Vector2(0, -20), new Vector2(380, 60));
        // Rows start 96 below the top and are 70 apart, 14 of it gap. Row 5 runs from 96 + 350 =
        // 446 to 502, which leaves 38 of the panel's 540; a seventh row would need a taller panel.
        Button Row(string name, string caption, int row, Color4 colour, string tip) =>
            ScreenKit.Button(panel.Node, name, caption, new Vector2(300, 56), () => { }, colour, 24).At(ScreenKit.Top, new Vector2(0, -96 - row * 70), new Vector2(300, 56)).WithTooltip(tip);
        s.ResumeButton = Row("resume", "Resume", 0, UiTheme.Good, "Resume (Esc or P)");
        s.RestartButton = Row("restart", "Restart", 1, UiTheme.Accent, "Back to 3, 2, 1 with the same car");
        s.PauseBuildButton = Row("build", "Back to build", 2, UiTheme.Secondary, "Back to build mode");
        s.PauseSettingsButton = Row("settings", "Settings", 3, UiTheme.Secondary, "Music, sound and graphics");
        s.PauseControlsButton = Row("controls", "Controls", 4, UiTheme.Secondary, "Every key and gamepad button (F1)");
        s.PauseLevelsButton = Row("levels", "Leave level", 5, UiTheme.Secondary, "Back to the level list");
        s.ResumeButton.FocusFirst = true;
        s.PauseMenu = pause.Owner;
        pause.Owner.SetActive(false);
        // Built before the settings, because SettingsPanel.Build takes it as an argument. That
        // leaves it beneath them, which is why it is moved to the front afterwards.
        s.Controls = ControlsScreen.Build(canvas);
        s.PauseSettings = SettingsPanel.Build(canvas, s.Controls);
        // The controls list draws over the settings, which can open it.
        s.Controls.Owner.Node.SetSiblingIndex(canvas.ChildCount - 1);
    }

    /// <summary>
    /// Builds the six hints hidden and gives them to one queue, which decides whether a hint that
    /// has been shown may stay up.
    /// </summary>
    private static void HintPanels(LevelScreens s, Node canvas)
    {
        // The text is the touch wording, and desktop replaces it for a pointer; where desktop is
        // left out, both read the same. The view is stored under its key as a side effect, so
        // callers need not keep the returned value.
        View Hint(string key, string text, bool pause, Vector2 anchor, Vector2 offset, string? desktop = null)
        {
            var panel = UiFactory.Panel(canvas, "hint " + key, new Vector2(520, 110), new Color4(0.1f, 0.12f, 0.16f, 0.94f), UiTheme.Radius).At(anchor, offset, new Vector2(520, 110));
            panel.BorderColor = UiTheme.Accent;
            panel.BorderWidth = 2;
            var words = ScreenKit.Text(panel.Node, "text", text, new Vector2(480, 70), 21).At(ScreenKit.Top, new Vector2(0, -10), new Vector2(480, 70));
            PointerWording.Word(words, desktop ?? text, text);
            var close = ScreenKit.Text(panel.Node, "tap", "Tap anywhere to close", new Vector2(480, 24), 15, colour: UiTheme.TextDim).At(ScreenKit.Bottom, new Vector2(0, 6), new Vector2(480, 24));
            PointerWording.Word(close, "Click anywhere or press a key to close", "Tap anywhere to close");
            var view = panel.Owner.AddComponent(new View { Fade = true, Slide = SlideFrom.Top, Duration = 0.25f, StartHidden = true });
            panel.Owner.AddComponent(new TutorialView { pauseGameOnShow = pause });
            // HintRules.Apply looks up all six hints by these keys, and HintRules.Places chooses
            // by them. A renamed key has to change in both places as well.
            s.Hints[key] = view;
            return view;
        }
        // Builds the hint at its first choice of place, so that the queue need not move it unless
        // something is in the way. "startDrive", for example, starts at the lower right, 206 up,
        // just above the mirror button.
        View At(string key, string text, bool pause, string? desktop = null)
        {
            var (anchor, offset) = HintRules.Places(key)[0];
            return Hint(key, text, pause, anchor, offset, desktop);
        }
        At("startBuild", "Drag a part from the parts menu at the bottom onto the platform.", false);
        At("placeCarPart", "Green means it fits: tap Place or Connect to fix the part to your car.", false,
            "Green means it fits: click Place or Connect to fix the part to your car.");
        At("startDrive", "Your car has four wheels: tap Drive! to take it for a spin.", false,
            "Your car has four wheels: click Drive! to take it for a spin.");
        // The one hint here that pauses the game while it shows, so the controls can be read
        // before the car needs steering.
        At("driveController", "Push the stick to drive and steer. Build takes you back.", true,
            "Drive and steer with W A S D or the arrow keys. Build takes you back.");
        At("pickItem", "A part glows nearby: get close and tap it to collect it.", false,
            "A part glows nearby: get close and click it to collect it.");
        At("modifyCar", "New part collected! Go back to Build to add it to your car.", false);

        // One hint at a time, and none over the countdown or a result.
        var queue = canvas.Owner.AddComponent(new HintQueue());
        // When several hints are visible in the same frame, the queue keeps the first in this list
        // and makes the others wait, so the order they were added in counts.
        queue.hints.AddRange(s.Hints.Values);
        queue.blockers.Add(s.CountdownLabel.Owner);
        queue.blockers.Add(s.WinMenu);
        queue.blockers.Add(s.QuestDialog);
        queue.blockers.Add(s.PauseMenu);
        // Settings and controls are views, so the queue asks whether they are visible, where for
        // the objects above it asks whether they are active.
        queue.blockingViews.Add(s.PauseSettings);
        queue.blockingViews.Add(s.Controls);
        // Until HintRules.Apply fills in the conditions, each hint counts as applying, and without
        // places the queue leaves it where it was built.
        s.HintQueue = queue;
    }

    /// <summary>
    /// A dark sheet over the whole canvas that takes the touches meant for what lies beneath. It
    /// starts inactive, since while active it would block the level's controls.
    /// </summary>
    private static void Overlay(LevelScreens s, Node canvas)
    {
        var overlay = UiFactory.Fill(canvas, "input overlay");
        overlay.Owner.AddComponent(new Image { Color = new Color4(0, 0, 0, 0.35f), RaycastTarget = true });
        s.Overlay = overlay.Owner;
        overlay.Owner.SetActive(false);
    }
}
