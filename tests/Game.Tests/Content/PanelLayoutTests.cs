/*
 * Measures the screen rectangles of windows and controls at several window sizes and fails when
 * one leaves the screen or covers another. One test uses ModelsBed for the two windows alone; the
 * others open the first level and look pieces up by object name. Layer and Pieces turn names into
 * rectangles, AssertApart and AssertLaidOut check them, and both rely on Overlap. Rectangles are
 * snapshots, so frames must run after a resize or a Show before they are read.
 */
using Boltwork.Game.Content;
using Boltwork.Game.Tests.Models;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Content;

/// <summary>
/// The saved-cars and gallery windows and a level's build and drive views, as the game builds them,
/// laid out on canvases of the window sizes players use (4:3, 16:10, 16:9): everything stays on the
/// screen and the controls stand apart.
/// </summary>
public sealed class PanelLayoutTests
{
    public static TheoryData<int, int> WindowSizes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 800 }, { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void SavedCarsAndGalleryWindowsFitTheWindowWithNothingOverlapping(int width, int height)
    {
        using var bed = new ModelsBed();
        // The size is set before anything is shown, so the windows are laid out for it from the
        // start.
        bed.Level.Host.Engine.Screen.Set(width, height);
        bed.Level.Place(bed.Level.Block, new System.Numerics.Vector3(0, 0.5f, 0));
        bed.Manager.SaveCurrentModel(); // one tile in the row
        bed.Settle();

        // Each window is hidden again before the next is measured, so the two are checked
        // separately.
        foreach (var (view, name) in new[] { (bed.Models.View, "saved cars"), (bed.Gallery.View, "gallery") })
        {
            view.Show(animated: false);
            bed.Frame(3);
            AssertLaidOut(view.Owner, name, width, height);
            view.Hide(animated: false);
            bed.Frame();
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void ALevelsBuildAndDriveViewsKeepTheirControlsApartAndOnTheScreen(int width, int height)
    {
        using var t = new GameTestHost();
        LevelFixture.OpenInBuildMode(t, FirstLevel.SceneName);
        t.Engine.Screen.Set(width, height);
        var driveView = Layer("drive view");
        driveView.SetActive(true); // laid out beside the build view, to be measured
        t.Frames(2);

        // Three groups are checked on their own, so an overlap between pieces of different groups
        // is not reported here. The build and drive views are on screen together only for this
        // measurement, and their controls may share places.
        AssertApart(width, height, Pieces("build view", "levels", "header", "models", "gallery"));
        AssertApart(width, height, Pieces("build view", "parts drawer", "drive", "undo", "redo", "mirror"));
        AssertApart(width, height, Pieces("drive view", "stick", "speed panel", "build", "recover", "pause", "gamepad"));

        // The saved-cars and gallery windows open between the header and the controls below.
        foreach (var window in new[] { "saved models", "gallery" })
        {
            // The layer is a full holder; the part that opens and has a size of its own is its
            // "window" child.
            var view = Layer(window).Node.Find("window")!.Owner.GetComponent<View>()!;
            view.Show(animated: false);
            t.Frames(2);
            // Taken again for each window, after it has been shown, so all five rectangles belong
            // to the same layout.
            var pieces = Pieces("build view", "header", "undo", "redo", "parts drawer");
            pieces.Add((window, view.Owner.GetComponent<UiRect>()!.ComputeScreenRect()));
            AssertApart(width, height, pieces);
            view.Hide(animated: false);
        }
    }

    [Fact]
    public void WhyAPartDoesNotFitIsSaidAboveTheBuildMenuNotOverIt()
    {
        using var t = new GameTestHost();
        var game = LevelFixture.OpenInBuildMode(t, FirstLevel.SceneName);
        var builder = game.carBuilder;
        LevelFixture.HoldPartOverPlatform(t, game);
        Assert.True(builder.TryPlaceDragged());
        t.Frames(2);
        // A second part held apart from the first touches none of its joints.
        LevelFixture.HoldPartOverPlatform(t, game);
        // Moves the held part 3.5 units along x and z from the platform's middle, where the first
        // part stands, so the builder has a reason to refuse it.
        builder.SnapDraggable(builder.buildPlatform!.Node.Position + new System.Numerics.Vector3(3.5f, 1f, 3.5f), putOnGround: true);
        t.Frames(3);
        Assert.NotNull(builder.BlockedReason);
        var reason = SceneQuery.All<UiRect>().First(r => r.Owner.Name == "fit reason");
        var spot = reason.ComputeScreenRect();
        // The build menu floating right where the reason is said.
        var menu = builder.buildMenuPanel!;
        menu.SetActive(true);
        // Stops the menu from following its target, which would otherwise move it away from the
        // spot chosen below.
        menu.GetComponent<ui.BuildMenu>()!.followTarget = false;
        var menuRect = menu.GetComponent<UiRect>()!;
        // Its anchored position is its lower-left corner from the canvas's lower-left corner.
        var canvas = reason.Canvas!;
        // The sum treats ScreenToCanvas as measured from the canvas centre: adding half the canvas
        // moves the origin to the lower-left corner, and taking off half the menu centres it
        // there. With a 1280x720 canvas, a 200x60 menu and a spot in the middle, this gives (640 -
        // 100, 360 - 30) = (540, 330).
        menuRect.AnchoredPosition = canvas.ScreenToCanvas(spot.Center) + canvas.ReferenceSize * 0.5f - menuRect.SizeDelta * 0.5f;
        // Confirms the clash exists before the frames below give the reason a chance to move;
        // without it the test could pass with the two never having met.
        Assert.True(Overlap(spot, menuRect.ComputeScreenRect()), "the build menu was not put where the reason is");
        t.Frames(2);

        var said = reason.ComputeScreenRect();
        var shown = menuRect.ComputeScreenRect();
        Assert.False(Overlap(said, shown), $"the reason {said} covers the build menu {shown}");
        // Screen y grows downwards, so being above means the reason's YMax is at most the menu's
        // YMin, with half a pixel allowed for rounding.
        Assert.True(said.YMax <= shown.YMin + 0.5f, $"the reason {said} is not above the build menu {shown}");
    }

    /// <summary>
    /// Takes a match only when its parent holds a Canvas, because the same name can also occur
    /// deeper, as "gallery" does inside the build view. Inactive layers are found too, which lets a
    /// hidden view be switched on.
    /// </summary>
    private static SceneObject Layer(string name) =>
        SceneQuery.All<UiRect>(includeInactive: true).Select(r => r.Owner).First(o => o.Name == name && o.Node.Parent?.Owner.GetComponent<Canvas>() != null);

    /// <summary>
    /// A name that is not found under the layer fails with a null reference, so a renamed control
    /// breaks the test rather than being skipped.
    /// </summary>
    private static List<(string Name, Rect Rect)> Pieces(string layer, params string[] names)
    {
        var node = Layer(layer).Node;
        return names.Select(n => (n, node.Find(n)!.Owner.GetComponent<UiRect>()!.ComputeScreenRect())).ToList();
    }

    /// <summary>
    /// Checks that the pieces lie inside the window first, then compares each pair once by starting
    /// j after i.
    /// </summary>
    private static void AssertApart(int width, int height, List<(string Name, Rect Rect)> pieces)
    {
        foreach (var (piece, rect) in pieces)
            Assert.True(rect.XMin >= 0 && rect.YMin >= 0 && rect.XMax <= width && rect.YMax <= height,
                $"{piece} {rect} leaves the {width}x{height} window");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect),
                    $"at {width}x{height}, {pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect}");
    }

    private static void AssertLaidOut(SceneObject panel, string name, int width, int height)
    {
        var frame = panel.GetComponent<UiRect>()!.ComputeScreenRect();
        Assert.True(frame.XMin >= 0 && frame.YMin >= 0 && frame.XMax <= width && frame.YMax <= height,
            $"the {name} window {frame} leaves the {width}x{height} window; at {panel.GetComponent<UiRect>()!.AnchoredPosition}, canvas {panel.GetComponentInParent<Canvas>()!.ReferenceSize}");

        // Keeps active controls that are direct children of the panel, which leaves out those
        // nested deeper, and adds the title, which is looked up by name.
        var pieces = panel.GetComponentsInChildren<Selectable>()
            .Where(s => s.Owner.ActiveInHierarchy && s.Owner.Node.Parent == panel.Node)
            .Select(s => (s.Owner.Name, Rect: s.Owner.GetComponent<UiRect>()!.ComputeScreenRect()))
            .Append((Name: "title", Rect: panel.Node.Find("title")!.Owner.GetComponent<UiRect>()!.ComputeScreenRect()))
            .ToList();
        // At least three controls besides the title; otherwise the checks below could pass with
        // hardly anything to compare.
        Assert.True(pieces.Count >= 4, $"the {name} window has only {pieces.Count} header pieces");
        foreach (var (piece, rect) in pieces)
            Assert.True(rect.XMin >= frame.XMin && rect.XMax <= frame.XMax && rect.YMin >= frame.YMin && rect.YMax <= frame.YMax,
                $"{piece} {rect} sticks out of the {name} window {frame}");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect),
                    $"in the {name} window at {width}x{height}, {pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect}");

        var row = panel.GetComponentInChildren<ScrollView>()!.Owner.GetComponent<UiRect>()!.ComputeScreenRect();
        Assert.True(row.XMin >= frame.XMin && row.XMax <= frame.XMax, $"the {name} row {row} is wider than its window {frame}");
    }

    /// <summary>
    /// Two rectangles overlap when they share more than half a pixel on both axes. With a.XMax =
    /// 100 and b.XMin = 99.6, 99.6 &lt; 99.5 is false, so they count as apart, and so do edges that
    /// just touch.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
