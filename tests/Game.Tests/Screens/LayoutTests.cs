/*
 * Opens the game's screens at each size in Sizes and measures them in screen pixels. A test gets
 * its host from Host, reaches a screen through OpenLevelList or OpenLevel, runs a few frames so
 * the layout settles, and passes the root to the nested Layout class. There Check tests a whole
 * screen, CheckDialog a window that must lie over everything else, and AssertCoversNoControl a
 * hint or tooltip. Where a test shows several dialogs in turn, it hides each before the next,
 * since one left open could be measured along with it.
 */
using Boltwork.Game.Content;
using Boltwork.Game.Flow;
using Boltwork.Game.Models;
using Boltwork.Game.Persistence;
using Boltwork.Platform;
using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Tests.Screens;

/// <summary>
/// Every screen of the game laid out at the three window sizes players use most (4:3, 16:9, full
/// HD): each stays on the screen, its controls stand apart, every word fits where it is written
/// (no caption broken inside a word, no text spilling out of its box), hints and tooltips cover no
/// control, and Undo and Redo keep off the build platform.
/// </summary>
public sealed class LayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// The size is set before any game screen exists, so the screens are laid out at it from the
    /// start. The caller owns the host and disposes it.
    /// </summary>
    private static GameTestHost Host(int width, int height)
    {
        var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        t.Engine.Screen.Set(width, height);
        return t;
    }

    private static GameManager OpenLevel(GameTestHost t, string levelId)
    {
        GameSetup.Start(t.Engine, new GameOptions { Level = levelId }, window: false);
        // GameManager.Instance may be null while the level is coming up; the comparison with true
        // counts that as not ready.
        Assert.True(t.Host.RunUntil(() => GameManager.Instance?.carBuilder.isBuilding == true, 900), "build mode never began");
        t.Frames(3);
        return GameManager.Instance!;
    }

    private static void OpenLevelList(GameTestHost t)
    {
        GameSetup.Start(t.Engine, new GameOptions(), window: false);
        Assert.True(t.Host.RunUntil(() => SceneQuery.First<LevelSelector>() != null, 300), "the level list never showed");
        t.Frames(3);
    }

    /// <summary>
    /// Searches hidden views too, because a dialog is looked up before it is shown. Destroyed ones
    /// are skipped, and a name that matches nothing makes First throw.
    /// </summary>
    private static View ViewNamed(string name) =>
        SceneQuery.All<View>(includeInactive: true).First(v => v.Owner.Name == name && !v.Owner.IsDestroyed);

    private static void Open(GameTestHost t, View view)
    {
        // Shown without animation, so it stands at its final place when it is measured a few
        // frames later.
        view.Show(animated: false);
        t.Frames(3);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheLevelListItsSettingsAndTheControlsFitAndTheirWordsFit(int width, int height)
    {
        using var t = Host(width, height);
        OpenLevelList(t);
        var canvas = SceneQuery.All<Canvas>().First(c => c.Owner.Name == "level select");
        Layout.Check(canvas.Owner, width, height, "level list");

        var settings = ViewNamed("settings");
        Open(t, settings);
        Layout.CheckDialog(settings, width, height, "settings");
        // Hidden before the controls are opened, because CheckDialog fails on any control outside
        // the dialog that is drawn over it.
        settings.Hide(animated: false);

        var controls = ViewNamed("controls");
        Open(t, controls);
        Layout.CheckDialog(controls, width, height, "controls");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheCampaignWithEveryCourseOpenAndWonFitsItsStarsAndBestTimes(int width, int height)
    {
        using var t = Host(width, height);
        var courses = LevelsData.Campaign;
        for (int i = 0; i < courses.Count; i++)
        {
            // Each course is unlocked, then given all its stars and a win, so its tile shows both
            // stars and a best time. Even indexes get 754.5 seconds, which is 12:34.5, and odd
            // ones 41.2 seconds.
            var id = courses[i].levelId;
            UserData.UnlockLevel(id);
            LevelRecords.RecordStars(id, CourseStars.All);
            // Times of one minute and more read longest ("Best 12:34.5").
            var time = i % 2 == 0 ? TimeSpan.FromSeconds(12 * 60 + 34.5) : TimeSpan.FromSeconds(41.2);
            LevelRecords.RecordWin(id, GameStats.ForPlayTime(time), scored: false);
        }
        OpenLevelList(t);
        var panel = SceneQuery.First<CampaignPanel>()!;
        // Proves first that the records reached the tiles; with a best time missing, the fit check
        // below would pass without having tested it.
        Assert.All(panel.tiles, tile => Assert.True(tile.button!.Interactable && tile.best!.Owner.ActiveInHierarchy && tile.best.Text.StartsWith("Best ", StringComparison.Ordinal), tile.levelId + " is not shown won"));
        var canvas = SceneQuery.All<Canvas>().First(c => c.Owner.Name == "level select");
        Layout.Check(canvas.Owner, width, height, "level list with the campaign won");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheBuildViewItsHintsAndTooltipsKeepClearOfTheControlsAndUndoOfThePlatform(int width, int height)
    {
        using var t = Host(width, height);
        var game = OpenLevel(t, "Level 1");
        var buildView = Layout.Layer("build view");
        Layout.Check(buildView, width, height, "build view");

        // Undo and Redo stood over the platform's near corner: no button stands on the platform.
        var platform = Layout.OnScreen(game.carBuilder.buildPlatform!);
        foreach (var name in new[] { "undo", "redo", "mirror", "drive", "levels", "models", "gallery" })
        {
            var r = Layout.RectOf(buildView, name);
            Assert.False(r.Overlaps(platform), $"at {width}x{height}, {name} {r} stands on the build platform {platform}");
        }

        // Each hint of build mode, where it goes, covers no control (each made to apply, one at a time).
        var queue = SceneQuery.First<HintQueue>()!;
        // Takes away the conditions under which hints apply, so each one can be shown outside its
        // usual moment.
        queue.appliesWhile.Clear();
        foreach (var hint in queue.hints.Where(h => h.Owner.Name is "hint startBuild" or "hint placeCarPart" or "hint startDrive"))
            AssertHintClear(t, hint, buildView, width, height);
        // Now every hint gets a condition that is false, so none comes up over the controls while
        // the tooltips are measured.
        foreach (var hint in queue.hints) queue.appliesWhile[hint] = () => false;
        t.Frames(30);

        // A tooltip covers no other control.
        var tipped = buildView.GetComponentsInChildren<Tooltip>().Select(tip => tip.GetComponent<Selectable>()!).Where(c => c.IsInteractable).ToList();
        // Without this, a build view with no tooltips would pass the loop untested.
        Assert.NotEmpty(tipped);
        foreach (var control in tipped)
        {
            // The pointer rests on the control's centre for 40 frames so that its tooltip appears.
            // Moving to the corner afterwards takes it away before the next control is tried.
            t.Input.MoveTo(control.Owner.GetComponent<UiRect>()!.ScreenRect.Center);
            t.Frames(40);
            var tip = SceneQuery.All<UiRect>().First(r => r.Owner.Name == "tooltip").Owner;
            Layout.AssertCoversNoControl(tip, buildView, $"the tooltip of {control.Owner.Name} at {width}x{height}");
            t.Input.MoveTo(2, height - 2);
            t.Frames(2);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheDriveViewThePauseMenuAndTheResultDialogsFit(int width, int height)
    {
        using var t = Host(width, height);
        var game = OpenLevel(t, "Quest1");
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        t.Frames(120); // "Go !" has gone
        Layout.Check(Layout.Layer("drive view"), width, height, "drive view");

        var queue = SceneQuery.First<HintQueue>()!;
        queue.appliesWhile.Clear();
        foreach (var hint in queue.hints.Where(h => h.Owner.Name is "hint pickItem" or "hint modifyCar"))
            AssertHintClear(t, hint, Layout.Layer("drive view"), width, height);

        var pause = SceneQuery.First<PauseMenu>()!;
        pause.Pause();
        t.Frames(30);
        Layout.CheckDialog(ViewNamed("pause menu"), width, height, "pause menu");
        pause.Resume();
        t.Frames(30);

        var ui = SceneQuery.First<UiManager>()!;
        ui.ShowWinMenu();
        t.Frames(30);
        Layout.CheckDialog(ViewNamed("win menu"), width, height, "win menu");
        ui.HideWinMenu();
        t.Frames(30);

        var stats = new GameStats { playTime = TimeSpan.FromSeconds(75), score = 200 };
        ui.ShowQuestScoreDialog(stats);
        var board = SceneQuery.All<UiRect>(includeInactive: true).First(r => r.Owner.Name == "online board").Owner;
        // Switched on by hand, so that the board and the result stand on the screen together when
        // they are compared.
        board.SetActive(true);
        t.Frames(30);
        Layout.CheckDialog(ViewNamed("quest score"), width, height, "quest score");
        var panel = ViewNamed("quest score").Owner.Node.Find("panel")!.Owner.GetComponent<UiRect>()!.ScreenRect;
        // CheckDialog measures the panel and what is in it; that the board keeps clear of the
        // panel needs this check of its own.
        Assert.False(board.GetComponent<UiRect>()!.ScreenRect.Overlaps(panel), $"at {width}x{height} the online board covers the result");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheCarsWindowsTheDetailsAndThePopupsFit(int width, int height)
    {
        using var t = Host(width, height);
        var game = OpenLevel(t, "Level 1");
        Boltwork.Platform.Backend.BackendServices.Client = new Boltwork.Game.Tests.Gallery.FakeBackendClient();
        var manager = SceneQuery.First<ModelsManager>()!;
        var named = Boltwork.Game.Tests.Models.ModelsBed.Model("m", "block", "wheel_small");
        // A long name puts the labels that show it to the test; a short one would fit nearly
        // anywhere.
        named.name = "The very long name of a rather splendid car";
        named.savedAt = "2026-12-31T10:00:00Z";
        manager.SaveModel(named);
        t.Frames(3);

        foreach (var window in new[] { "saved models", "gallery" })
        {
            // Both layers hold a child named "window", so it is sought under its own layer. Its
            // controls must then keep inside it as well as on the screen.
            var view = Layout.Layer(window).Node.Find("window")!.Owner.GetComponent<View>()!;
            Open(t, view);
            Layout.Check(view.Owner, width, height, window, inside: true);
            view.Hide(animated: false);
            t.Frames(2);
        }

        manager.AddGalleryModelSelector(new ModelInfo { modelData = named, galleryItemId = "g1", ownModel = true, likes = 12, dislikes = 3, title = "Dune buggy" });
        manager.ShowModelInfo(new ModelInfo { modelData = named, galleryItemId = "g1", ownModel = true, likes = 12, dislikes = 3 });
        t.Frames(30);
        Layout.CheckDialog(ViewNamed("model details"), width, height, "details");
        ViewNamed("model details").Hide(animated: false);
        t.Frames(2);

        // Each entry pairs a name for failure messages with the call that raises the popup. Each
        // popup is hidden before the next one comes, so the last visible one is the one just
        // shown.
        foreach (var (name, show) in new (string, Action)[]
        {
            ("load question", () => manager.DisplayLoadConfirmationPopup(new ModelInfo { modelData = named })),
            ("missing parts", () => ModelsManager.DisplayPartsMissing(ModelsManager.NotEnoughPartsText + "\nMissing: 2 \u00d7 Large wheel, 1 \u00d7 Booster")),
            ("message", () => manager.DisplayInformationPopup("Your car could not be saved.")),
            ("name", () => CarNamePopup.Ask(t.Engine, "Save your car as", "Car 12", "Save", _ => { })),
            ("leave", LevelKeys.AskToLeave),
        })
        {
            show();
            t.Frames(30);
            var popup = Popups.Visible.Last();
            Layout.CheckDialog(popup.View, width, height, "the " + name + " popup");
            popup.Hide(animated: false);
            t.Frames(2);
        }
        _ = game;
    }

    /// <summary>
    /// Shows one hint and measures it against the layer's controls. The 30 frames give the hint
    /// queue time to take it down again, and the check that it stayed up keeps a hidden hint from
    /// passing unnoticed.
    /// </summary>
    private static void AssertHintClear(GameTestHost t, View hint, SceneObject layer, int width, int height)
    {
        hint.Show(animated: false);
        t.Frames(30);
        Assert.True(hint.IsVisible && !hint.IsHiding, $"{hint.Owner.Name} did not stay up");
        Layout.AssertCoversNoControl(hint.Owner, layer, $"{hint.Owner.Name} at {width}x{height}");
        Layout.AssertFits(hint.Owner.GetComponentInChildren<Label>()!, $"{hint.Owner.Name} at {width}x{height}");
        hint.Hide(animated: false);
        t.Frames(2);
    }

    /// <summary>What the layout tests measure, in screen pixels.</summary>
    private static class Layout
    {
        /// <summary>
        /// Finds an object that sits directly under a canvas. The parent test matters because names
        /// repeat: "gallery" is both a button in the build view and a layer with a window.
        /// </summary>
        public static SceneObject Layer(string name) =>
            SceneQuery.All<UiRect>(includeInactive: true).Select(r => r.Owner).First(o => o.Name == name && o.Node.Parent?.Owner.GetComponent<Canvas>() != null);

        public static Rect RectOf(SceneObject root, string name) => root.Node.Find(name)!.Owner.GetComponent<UiRect>()!.ScreenRect;

        /// <summary>The screen rectangle the top of a 3D object covers, seen by the main camera.</summary>
        public static Rect OnScreen(SceneObject obj)
        {
            var b = obj.GetComponentInChildren<Renderer>()!.Bounds;
            var camera = Camera.Main!;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var dx in new[] { -1, 1 })
                foreach (var dz in new[] { -1, 1 })
                {
                    // The height is fixed at the top of the bounds, and dx and dz pick its four
                    // corners. Seen by the camera these need not form an upright rectangle, so the
                    // smallest and largest x and y are kept: x values of 90, 310, 60 and 340 give
                    // a left edge of 60 and a width of 280.
                    var p = camera.WorldToScreenPoint(b.Center + new System.Numerics.Vector3(dx * b.Extents.X, b.Extents.Y, dz * b.Extents.Z));
                    x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
                }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        /// <summary>
        /// A dialog: its panel lies on the screen, what is in the panel fits it, and it lies over
        /// everything else: no control outside it can be reached (none is drawn over it).
        /// </summary>
        public static void CheckDialog(View view, int width, int height, string what)
        {
            // A view with a child named "panel" is measured by that child, any other by the view
            // itself.
            var panel = view.Owner.Node.Find("panel")?.Owner ?? view.Owner;
            Check(panel, width, height, what, inside: true);
            var ui = UiSystem.For(view.Engine);
            foreach (var control in SceneQuery.All<Selectable>())
            {
                if (IsUnder(control.Owner, view.Owner)) continue;
                var r = control.Owner.GetComponent<UiRect>()!.ScreenRect;
                // Controls without width or outside the window cannot be seen, so they cannot lie
                // over the dialog.
                if (r.Width <= 0 || !new Rect(0, 0, width, height).Overlaps(r)) continue;
                // The topmost element at the control's centre decides. A hit on the dialog, or on
                // nothing, passes; a hit on the control or something under it means that it is
                // drawn over the dialog.
                var top = ui.RaycastTop(r.Center);
                Assert.False(top != null && IsUnder(top, control.Owner), $"at {width}x{height}, {control.Owner.Name} {r} is drawn over the {what}");
            }
        }

        private static bool IsUnder(SceneObject obj, SceneObject root)
        {
            for (var n = obj.Node; n != null; n = n.Parent)
                if (n.Owner == root) return true;
            return false;
        }

        /// <summary>
        /// Every control and word under <paramref name="root"/> lies on the screen (and inside the
        /// root when <paramref name="inside"/>); no two controls overlap (the buttons on a car's card
        /// belong to the card); every label's words fit.
        /// </summary>
        public static void Check(SceneObject root, int width, int height, string what, bool inside = false)
        {
            var screen = new Rect(0, 0, width, height);
            var frame = root.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(Within(frame, screen), $"{what} {frame} leaves the {width}x{height} window");
            // Keeps the controls that can be seen: those with a width, not on a card, and not
            // scrolled wholly out of their row's mask. One scrolled partly out stays, and is then
            // held to the window like the others.
            var controls = root.GetComponentsInChildren<Selectable>()
                .Where(c => c.Owner.GetComponent<UiRect>()!.ScreenRect.Width > 0 && !OnACard(c))
                .Select(c => (c.Owner.Name, Rect: c.Owner.GetComponent<UiRect>()!.ScreenRect, Clip: ClipOf(c.Owner)))
                .Where(c => c.Clip.Overlaps(c.Rect))
                .ToList();
            foreach (var (name, rect, _) in controls)
            {
                Assert.True(Within(rect, screen), $"in the {what} at {width}x{height}, {name} {rect} leaves the window");
                if (inside) Assert.True(Within(rect, frame), $"in the {what} at {width}x{height}, {name} {rect} sticks out of {frame}");
            }
            // j starts after i, so each pair is compared once and no control with itself; four
            // controls make six comparisons.
            for (int i = 0; i < controls.Count; i++)
                for (int j = i + 1; j < controls.Count; j++)
                    Assert.False(controls[i].Rect.Overlaps(controls[j].Rect),
                        $"in the {what} at {width}x{height}, {controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect}");
            // Labels on cards and in scroll rows are checked as well, since whether words fit
            // their own box does not depend on where the box lies.
            foreach (var label in root.GetComponentsInChildren<Label>())
                AssertFits(label, $"the {what} at {width}x{height}");
        }

        /// <summary>The buttons on a card of a car or a part are the card's own and lie on it by design.</summary>
        private static bool OnACard(Selectable c) =>
            c.GetComponentInParent<ModelSelector>() != null || c.GetComponentInParent<Boltwork.Game.Inventory.PartSelector>() != null;

        /// <summary>The rectangle a scroll row shows its content in (the whole screen outside rows).</summary>
        private static Rect ClipOf(SceneObject obj)
        {
            for (var n = obj.Node; n != null; n = n.Parent)
                if (n.Owner.GetComponent<RectMask>() != null) return n.Owner.GetComponent<UiRect>()!.ScreenRect;
            // Without a mask, a rectangle from -1,000,000 to 1,000,000 both ways overlaps whatever
            // lies on the screen, so such a control is not filtered out.
            return new Rect(-1e6f, -1e6f, 2e6f, 2e6f);
        }

        /// <summary>
        /// A label's words fit its box: one that does not wrap (captions, names) keeps to its width; one
        /// that wraps breaks between words only, and its lines keep to its height.
        /// </summary>
        public static void AssertFits(Label label, string where)
        {
            // An empty or disabled label has nothing to fit, and one whose box has no width is
            // passed over just below.
            if (string.IsNullOrEmpty(label.Text) || !label.Enabled) return;
            var box = label.Rect.Size;
            if (box.X <= 0) return;
            // A little more than the box is let through: at 100 wide, 101.5 passes and 102 fails.
            const float slack = 1.5f;
            // A button's caption is held to one line even when its label is set to wrap.
            bool caption = label.Owner.Name == "caption" && label.GetComponentInParent<Button>() != null;
            if (!label.Wrap || caption)
            {
                Assert.True(label.PreferredSize.X <= box.X + slack, $"in {where}, '{label.Text}' ({label.PreferredSize.X:0.#} wide) does not fit its {box.X:0.#} on one line ({label.Owner.Name})");
                return;
            }
            string text = label.Text;
            // The label's own text is swapped for one word at a time so that PreferredSize
            // measures that word. The finally puts the text back even when a check throws, and the
            // height check below needs the whole text again.
            try
            {
                foreach (var word in text.Split(' ', '\n'))
                {
                    if (word.Length == 0) continue;
                    label.Text = word;
                    Assert.True(label.PreferredSize.X <= box.X + slack, $"in {where}, the word '{word}' of '{text}' is wider than its box {box.X:0.#}, so it breaks inside");
                }
            }
            finally { label.Text = text; }
            Assert.True(label.PreferredHeight <= box.Y + slack, $"in {where}, '{text}' needs {label.PreferredHeight:0.#} of height and has {box.Y:0.#}");
        }

        /// <summary>Nothing of the element lies over a control of the layer.</summary>
        public static void AssertCoversNoControl(SceneObject element, SceneObject layer, string what)
        {
            var at = element.GetComponent<UiRect>()!.ScreenRect;
            foreach (var control in layer.GetComponentsInChildren<Selectable>())
            {
                var r = control.Owner.GetComponent<UiRect>()!.ScreenRect;
                // Controls without width take up no room, and those on cards are left out here as
                // in Check.
                if (r.Width <= 0 || OnACard(control)) continue;
                Assert.False(at.Overlaps(r), $"{what} {at} covers {control.Owner.Name} {r}");
            }
        }

        /// <summary>
        /// Half a pixel of rounding is allowed on each side: in a window 800 wide, a right edge at
        /// 800.5 is inside and one at 801 is not.
        /// </summary>
        private static bool Within(Rect r, Rect outer) =>
            r.XMin >= outer.XMin - 0.5f && r.YMin >= outer.YMin - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;
    }
}
