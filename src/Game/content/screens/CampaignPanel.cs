/*
 * Lays out the course list and keeps its tiles in step with the player's records.
 * CampaignPanel.Build makes the header and one CourseTile per entry of CourseCatalogue.Courses,
 * then calls Refresh, which passes down to the tiles and totals the stars. CampaignProgress
 * decides what is open and LevelRecords gives stars and times; the tiles store only the course's
 * id and title. Nothing here watches the records, so what is shown stays as the last Refresh left
 * it. A press on a tile runs Play, which asks again whether the course is open before starting it.
 */
using Boltwork.Game.Campaign;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// The campaign on the level list: its stars in all, and a tile per course, three to a row in
/// playing order, that stretches with the window. An open course's tile shows its number, name,
/// lesson, the stars earned and the best time, and starts the course; a locked one shows its lock
/// and what opens it.
/// </summary>
internal sealed class CampaignPanel : Component
{
    public static readonly Color4 TileColour = new(0.1f, 0.12f, 0.16f, 1f);
    public static readonly Color4 Border = new(0.35f, 0.62f, 0.35f);
    public static readonly Color4 LockedBorder = new(0.3f, 0.32f, 0.36f);
    public static readonly Color4 LockedColour = new(0.16f, 0.17f, 0.2f, 1f);

    private const int Columns = 3;
    private const float Gap = 10f;

    public readonly List<CourseTile> tiles = new();
    public Label? total;

    public static CampaignPanel Build(Node canvas)
    {
        // From just right of the first levels' cards to the right edge, above the settings and quit.
        var area = UiFactory.Rect(canvas, "campaign", Vector2.Zero);
        area.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The margins keep the area clear of its neighbours while its anchors span the whole
        // canvas, so a wider window goes entirely into wider tiles.
        area.Stretch(left: 490, right: 30, bottom: 96, top: 24);
        var panel = area.Owner.AddComponent(new CampaignPanel());
        var header = UiFactory.Panel(area.Node, "header", Vector2.Zero, new Color4(0.1f, 0.12f, 0.16f, 0.82f), UiTheme.Radius);
        header.Rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 44));
        ScreenKit.Text(header.Node, "title", "Campaign", new Vector2(240, 40), 26, bold: true, colour: UiTheme.Accent, alignment: TextAlignment.MiddleLeft).At(ScreenKit.Left, new Vector2(16, 0), new Vector2(240, 40));
        var star = new SceneObject("star", header.Node).AddComponent(new Icon { Kind = IconKind.Star, Color = StarRow.Earned });
        star.At(ScreenKit.Right, new Vector2(-118, 0), new Vector2(28, 28));
        panel.total = ScreenKit.Text(header.Node, "stars", "", new Vector2(104, 40), 22, bold: true, alignment: TextAlignment.MiddleLeft).At(ScreenKit.Right, new Vector2(-12, 0), new Vector2(104, 40));

        var grid = UiFactory.Rect(area.Node, "courses", Vector2.Zero);
        // Starts the grid below the 44 unit header plus one gap; a change to the header's height
        // has to be made here too.
        grid.Stretch(0, 0, 0, 44 + Gap);
        var courses = CourseCatalogue.Courses;
        // Rounds up so that a part-filled last row counts: 7 courses give (7 + 2) / 3 = 3 rows.
        int rows = Math.Max(1, (courses.Count + Columns - 1) / Columns);
        for (int i = 0; i < courses.Count; i++)
        {
            int column = i % Columns, row = i / Columns;
            // The course before is passed only for the wording of the lock; the first course has
            // none.
            var tile = CourseTile.Build(grid.Node, i + 1, courses[i], i > 0 ? courses[i - 1] : null);
            // Anchors are fractions of the grid, with y counted from the bottom, hence the 1
            // minus: with 3 rows, row 0 spans 2/3 to 1. The negative size makes each tile 10 units
            // smaller than its cell, 5 on each side. The first and last columns then shift 5 units
            // outwards, so that the outer tiles line up with the ends of the header.
            tile.Owner.GetComponent<UiRect>()!.Set(
                new Vector2(column / (float)Columns, 1f - (row + 1) / (float)rows), new Vector2((column + 1) / (float)Columns, 1f - row / (float)rows),
                new Vector2(0.5f, 0.5f), new Vector2(column == 0 ? -Gap * 0.5f : column == Columns - 1 ? Gap * 0.5f : 0f, 0f), new Vector2(-Gap, -Gap));
            panel.tiles.Add(tile);
        }
        panel.Refresh();
        return panel;
    }

    /// <summary>Reads the records again: stars, best times, locks.</summary>
    public void Refresh()
    {
        foreach (var tile in tiles) tile.Refresh();
        var (earned, most) = CampaignProgress.Stars();
        if (total.Exists()) total!.Text = $"{earned} / {most}";
    }
}

/// <summary>One course on the campaign's list: a button that starts it while it is open.</summary>
internal sealed class CourseTile : Component
{
    /// <summary>
    /// The key for each lookup of progress, stars and best time, and for starting the level.
    /// </summary>
    public string levelId = "";
    public string title = "";
    public Button? button;
    public Image? face;
    public Label? name, lesson, best, locked;
    public StarRow? stars;
    public Icon? padlock;

    /// <summary>Like the cards, but a locked tile stays solid, only darker.</summary>
    public static readonly ControlColors TileColours = new(Color4.White, new Color4(1.1f, 1.1f, 1.15f), new Color4(0.85f, 0.85f, 0.9f), new Color4(0.72f, 0.72f, 0.76f));

    public static CourseTile Build(Node parent, int number, CourseFile course, CourseFile? before)
    {
        var face = UiFactory.Panel(parent, "course " + course.Id, new Vector2(200, 160), CampaignPanel.TileColour, UiTheme.Radius);
        face.BorderWidth = 2;
        var tile = face.Owner.AddComponent(new CourseTile { levelId = course.Id, title = course.Title, face = face });
        // Dimming is off because Refresh gives a locked tile its own face, border and text
        // colours.
        tile.button = face.Owner.AddComponent(new Button { TargetGraphic = face, Colors = TileColours, DimWhenDisabled = false });
        tile.button.onClick.AddListener(tile.Play);

        var badge = UiFactory.Panel(face.Node, "number", new Vector2(30, 30), UiTheme.Accent, 15f).At(ScreenKit.TopLeft, new Vector2(10, -10), new Vector2(30, 30));
        ScreenKit.Text(badge.Node, "digit", number.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(30, 30), 18, bold: true, colour: new Color4(0.1f, 0.1f, 0.12f));
        // Starts 48 units in to clear the number badge, which covers 10 to 40 units from the
        // tile's left edge.
        tile.lesson = Line(face.Node, "lesson", course.Lesson, 13, bold: false, top: 6, left: 48, height: 36);
        tile.name = Line(face.Node, "name", course.Title, 19, bold: true, top: 44, left: 12, height: 48);
        tile.name.Alignment = TextAlignment.UpperLeft;
        tile.lesson.Color = UiTheme.TextDim;
        tile.stars = StarRow.Build(face.Node, "stars", new Vector2(108, 32), 28f);
        tile.stars.Owner.GetComponent<UiRect>()!.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 34), new Vector2(108, 32));
        // The top given to Line does not last: Set anchors the label to the tile's bottom edge
        // instead, from 8 to 30 units up, just under the stars, which begin at 34.
        tile.best = Line(face.Node, "best", "", 14, bold: true, top: 0, left: 12, height: 22);
        tile.best.Owner.GetComponent<UiRect>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(-24, 22));
        tile.best.Color = UiTheme.Good;

        tile.padlock = new SceneObject("lock", face.Node).AddComponent(new Icon { Kind = IconKind.Lock, Color = UiTheme.TextDim });
        tile.padlock.At(ScreenKit.Bottom, new Vector2(0, 44), new Vector2(34, 34));
        // Shares the bottom of the tile with the stars and the best time, which works because
        // Refresh shows either those or the lock. The text only names the course before; whether
        // the tile opens is up to CampaignProgress, so a change to that rule needs this wording
        // changed as well.
        tile.locked = Line(face.Node, "locked", before != null ? "Win " + before.Title + " to open" : "Locked", 14, bold: false, top: 0, left: 8, height: 36);
        tile.locked.Alignment = TextAlignment.MiddleCenter;
        tile.locked.Owner.GetComponent<UiRect>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-16, 36));
        tile.locked.Color = UiTheme.TextDim;
        return tile;
    }

    /// <summary>A line of text across the tile at <paramref name="top"/> units from its top.</summary>
    private static Label Line(Node parent, string name, string text, float size, bool bold, float top, float left, float height)
    {
        var label = ScreenKit.Text(parent, name, text, new Vector2(100, height), size, bold: bold, alignment: TextAlignment.MiddleLeft);
        // The label spans the tile's width, less a margin of left units on one side and 10 on the
        // other. Size and offset have to change together for that: with left 48 the width shrinks
        // by 58 and the centre moves 19 to the right, which puts the edges 48 and 10 units in.
        label.Owner.GetComponent<UiRect>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2((left - 10f) * 0.5f, -top), new Vector2(-(left + 10f), height));
        return label;
    }

    public bool IsOpen => CampaignProgress.IsOpen(levelId);

    public void Refresh()
    {
        bool open = IsOpen;
        if (button.Exists()) button!.Interactable = open;
        if (face.Exists()) face!.BorderColor = open ? CampaignPanel.Border : CampaignPanel.LockedBorder;
        if (name.Exists()) name!.Color = open ? UiTheme.Text : UiTheme.TextDim;
        if (face.Exists()) face!.Color = open ? CampaignPanel.TileColour : CampaignPanel.LockedColour;
        // The two groups take opposite states from the same flag, so an open tile never shows its
        // lock and a locked one never shows old stars or times.
        foreach (var part in new Component?[] { stars, best }) part?.Owner.SetActive(open);
        foreach (var part in new Component?[] { padlock, locked }) part?.Owner.SetActive(!open);
        // A locked tile's stars and time are hidden, so its records are not read.
        if (!open) return;
        stars!.Show(LevelRecords.Stars(levelId));
        var time = LevelRecords.BestTime(levelId);
        // A course without a best time gets an empty line, which also clears any text from an
        // earlier Refresh.
        best!.Text = time is { } t ? "Best " + LevelRecords.TimeText(t) : "";
    }

    public void Play()
    {
        // Asked afresh, since the button's state dates from the last Refresh and progress may have
        // changed since then.
        if (IsOpen) LevelManager.StartLevel(levelId);
    }
}
