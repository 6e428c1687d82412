/*
 * Shows a fixed table of keys and what they do, and opens or closes it on a key press. Left and
 * Right hold the text, Build makes the dialog, and Column turns each table into rows from the top
 * down. ControlsKey is a separate component that needs its controls field set to the view Build
 * returns; until then it does nothing. The tables are only text: a change to a key's handling
 * elsewhere does not reach them, so both have to be edited together.
 */
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// The list of every key and gamepad button, in two columns of sections: what works everywhere,
/// building, driving, and the gamepad. It opens on F1 (or the gamepad's Select) anywhere and from
/// the pause menu and the settings; Escape, B or its close button put it away.
/// </summary>
internal static class ControlsScreen
{
    /// <summary>
    /// The width is used up exactly: a 30 unit margin on each side and two columns of 420 make 900,
    /// so a wider column would overlap the other unless this grows too.
    /// </summary>
    public static readonly Vector2 Size = new(900, 640);
    /// <summary>
    /// KeysWidth is taken out of ColumnWidth, which leaves 420 - 165 = 255 units for the
    /// description beside the keys.
    /// </summary>
    private const float RowHeight = 25f, KeysWidth = 165f, ColumnWidth = 420f;

    /// <summary>The sections of the list: a heading and its rows of keys and what they do.</summary>
    public static readonly (string Heading, (string Keys, string Does)[] Rows)[] Left =
    [
        ("Everywhere", [
            ("Tab, Shift+Tab", "Next, previous button"),
            ("Arrow keys", "The nearest button that way"),
            ("Enter or Space", "Press the button"),
            ("Escape", "Close, cancel or go back"),
            ("F1", "This list"),
        ]),
        ("Building", [
            ("Enter on a part", "Take it onto the platform"),
            ("Arrow keys", "Move the part in hand"),
            ("Enter", "Place or connect it"),
            ("X, Y, Z", "Turn it"),
            ("Escape", "Put it back, let a part go"),
            ("G", "Pick the chosen part up again"),
            ("Delete", "Remove the chosen part"),
            ("Ctrl+Z, Ctrl+Y", "Undo, redo"),
            ("M", "Mirror mode"),
            ("Ctrl+C, Ctrl+V", "Copy, paste the car as a code"),
            ("Space", "Drive!"),
        ]),
    ];

    /// <summary>
    /// Its 14 rows and 2 headings make it two lines shorter than the left column, so the left one
    /// sets how much height the panel needs.
    /// </summary>
    public static readonly (string Heading, (string Keys, string Does)[] Rows)[] Right =
    [
        ("Driving", [
            ("W A S D, arrows", "Drive and steer"),
            ("R", "Put the car back on its wheels"),
            ("Escape or P", "Pause"),
            ("Tab", "Back to build"),
            ("Space, Enter, click", "Skip the flight at the start"),
        ]),
        ("Gamepad", [
            ("Cross, left stick", "Move the focus, move a part"),
            ("A", "Press the button, place the part"),
            ("B", "Close, cancel or go back"),
            ("LB, RB", "Previous, next button"),
            ("X, Y, RB", "Turn the part in hand"),
            ("Start", "Drive! in build, pause a drive"),
            ("Stick, RT, LT", "Steer, drive, reverse"),
            ("A, Y (driving)", "Full throttle, put the car back"),
            ("Select", "This list"),
        ]),
    ];

    public const string PointerLine = "Mouse or touch: drag a part onto the platform, drag the platform to look around, the wheel or a pinch zooms.";

    /// <summary>Builds the screen on a canvas; it starts hidden.</summary>
    public static View Build(Node canvas)
    {
        var (view, panel) = ScreenKit.Dialog(canvas, "controls", Size);
        view.Duration = 0.2f;
        view.HideOnBackButton = true;
        ScreenKit.FitWidth(panel, Size);
        ScreenKit.Text(panel.Node, "title", "Controls", new Vector2(400, 48), 32, bold: true).At(ScreenKit.Top, new Vector2(0, -14), new Vector2(400, 48));
        var close = ScreenKit.Button(panel.Node, "close", "", new Vector2(48, 48), () => view.Hide(), UiTheme.Secondary, 22, IconKind.Close).At(ScreenKit.TopRight, new Vector2(-14, -14), new Vector2(48, 48));
        close.FocusFirst = true;
        // The left column begins 76 units down and is 462 high, so it ends at 538. The pointer
        // line begins at 640 - 14 - 40 = 586, which leaves room for one more row of 25 but not for
        // two.
        Column(panel.Node, "left column", Left, ScreenKit.TopLeft, new Vector2(30, -76));
        Column(panel.Node, "right column", Right, ScreenKit.TopRight, new Vector2(-30, -76));
        ScreenKit.Text(panel.Node, "pointer", PointerLine, new Vector2(840, 40), 16, colour: UiTheme.TextDim).At(ScreenKit.Bottom, new Vector2(0, 14), new Vector2(840, 40));
        // Switched off only after everything is laid out; the caller gets the view and shows it
        // when needed.
        view.Owner.SetActive(false);
        return view;
    }

    private static void Column(Node panel, string name, (string Heading, (string Keys, string Does)[] Rows)[] sections, Vector2 corner, Vector2 offset)
    {
        // One line for each row and one for each section's heading: the left column has 5 + 1 + 11
        // + 1 = 18, so 18 * 25 + 12 = 462 units. The 12 is the 6 unit space after each of two
        // sections, and a third section would need it raised.
        int lines = sections.Sum(s => s.Rows.Length + 1);
        var column = UiFactory.Rect(panel, name, new Vector2(ColumnWidth, lines * RowHeight + 12)).At(corner, offset, new Vector2(ColumnWidth, lines * RowHeight + 12));
        // Counts the units used so far from the column's top; it is negated when placing because y
        // grows upwards.
        float y = 0;
        foreach (var (heading, rows) in sections)
        {
            ScreenKit.Text(column.Node, heading, heading.ToUpperInvariant(), new Vector2(ColumnWidth, RowHeight), 15, bold: true, colour: UiTheme.Accent, alignment: TextAlignment.MiddleLeft)
                .At(ScreenKit.TopLeft, new Vector2(0, -y), new Vector2(ColumnWidth, RowHeight));
            y += RowHeight;
            foreach (var (keys, does) in rows)
            {
                var keyText = ScreenKit.Text(column.Node, "keys", keys, new Vector2(KeysWidth, RowHeight), 16, bold: true, alignment: TextAlignment.MiddleLeft)
                    .At(ScreenKit.TopLeft, new Vector2(0, -y), new Vector2(KeysWidth, RowHeight));
                // Each row has a fixed height of 25 units, so a text that wrapped would run into
                // the row below; keep both texts short enough for one line.
                keyText.Wrap = false;
                var doesText = ScreenKit.Text(column.Node, "does", does, new Vector2(ColumnWidth - KeysWidth, RowHeight), 16, colour: UiTheme.TextDim, alignment: TextAlignment.MiddleLeft)
                    .At(ScreenKit.TopLeft, new Vector2(KeysWidth, -y), new Vector2(ColumnWidth - KeysWidth, RowHeight));
                doesText.Wrap = false;
                y += RowHeight;
            }
            y += 6;
        }
    }
}

/// <summary>F1 (or the gamepad's Select) opens and closes the controls list, wherever the player is, unless a popup is up.</summary>
internal sealed class ControlsKey : Component
{
    public View? controls;

    protected override void OnFrame()
    {
        if (controls == null) return;
        if (!Input.WasKeyPressed(Key.F1) && !Input.Gamepad.WasPressed(GamepadButton.Select)) return;
        // While a popup is up the press is dropped, not kept for later, and this holds for closing
        // the list as well as for opening it.
        if (Popups.Visible.Count > 0) return;
        controls.Toggle();
    }
}
