/*
 * Builds the settings dialog and keeps its controls tied to the mixer, the preference store and
 * the engine. Volume rows work through components: a slider feeds a mixer parameter, and a readout
 * polls the mixer for the percentage. Graphics rows share one GraphicsChoices component, which
 * holds the current settings; an arrow press steps them, saves, applies and redraws the rows.
 * Settings are read from the store again whenever that component is enabled, so an opened panel
 * does not depend on what it held before. Resetting the records goes through the confirmation
 * popup when there is one.
 */
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// The settings panel: music and sound volumes, carried to the game's mixer, and the graphics
/// choices, applied at once and kept in the preference store; while the first start's choice stands,
/// a note says what was chosen for this computer.
/// </summary>
internal static class SettingsPanel
{
    /// <summary>
    /// The rows are placed by fixed offsets from the top, so the height must grow with them: a
    /// seventh graphics row would put the bottom of the reset button at 608, over the note, whose
    /// top is at 602.
    /// </summary>
    public static readonly Vector2 Size = new(620, 640);

    public const string ResetRecordsQuestion = "Forget every best time, quest score and ghost? Your cars and unlocked levels stay.";

    /// <summary>Builds the panel (hidden); with <paramref name="controls"/> it has a button that opens the list of controls.</summary>
    /// <param name="recordsReset">Called once the player has reset the records, for screens that show them.</param>
    public static View Build(Node canvas, View? controls = null, Action? recordsReset = null)
    {
        var (view, panel) = ScreenKit.Dialog(canvas, "settings", Size);
        view.Duration = 0.2f;
        // Escape closes the panel only, whatever opened it (the pause menu stays).
        view.HideOnBackButton = true;
        ScreenKit.Text(panel.Node, "title", "Settings", new Vector2(420, 48), 32, bold: true).At(ScreenKit.Top, new Vector2(0, -14), new Vector2(420, 48));
        ScreenKit.Button(panel.Node, "close", "", new Vector2(48, 48), () => view.Hide(), UiTheme.Secondary, 22, IconKind.Close).At(ScreenKit.TopRight, new Vector2(-14, -14), new Vector2(48, 48));
        if (controls != null)
            ScreenKit.Button(panel.Node, "controls", "Controls", new Vector2(130, 48), () => controls.Show(), UiTheme.Secondary, 20).At(ScreenKit.TopLeft, new Vector2(14, -14), new Vector2(130, 48)).WithTooltip("Every key and gamepad button (F1)");

        Section(panel.Node, "Sound", -72);
        VolumeRow(panel.Node, "Music", GameAudio.MusicVolume, -108);
        VolumeRow(panel.Node, "Sounds", GameAudio.UiVolume, -154);

        Section(panel.Node, "Graphics", -208);
        var rows = panel.Owner.AddComponent(new GraphicsChoices());
        // Passed by reference: each Add places its row at y and then lowers it by 46, so six rows
        // leave it at -520 for the records section.
        float y = -244;
        // Rows with two values ignore the direction, so either arrow flips them.
        rows.Add(panel.Node, "Display", g => g.Fullscreen ? "Fullscreen" : "Window", (g, _) => g with { Fullscreen = !g.Fullscreen }, ref y);
        rows.Add(panel.Node, "Resolution", g => GraphicsSettings.ScaleText(g.ResolutionScale), (g, d) => g with { ResolutionScale = Step(GraphicsSettings.ResolutionScales, g.ResolutionScale, d) }, ref y);
        rows.Add(panel.Node, "Anti-aliasing", g => g.Antialiasing ? "On" : "Off", (g, _) => g with { Antialiasing = !g.Antialiasing }, ref y);
        rows.Add(panel.Node, "Shadows", g => GraphicsSettings.ShadowText(g.Shadows), (g, d) => g with { Shadows = Step(Enum.GetValues<ShadowQuality>(), g.Shadows, d) }, ref y);
        rows.Add(panel.Node, "Frame rate", g => GraphicsSettings.CapText(g.FrameRateCap), (g, d) => g with { FrameRateCap = Step(GraphicsSettings.FrameRateCaps, g.FrameRateCap, d) }, ref y);
        rows.Add(panel.Node, "Vsync", g => g.VSync ? "On" : "Off", (g, _) => g with { VSync = !g.VSync }, ref y);
        Section(panel.Node, "Records", y - 8);
        // It throws records away: it looks it (and asks first, with the focus on Cancel).
        ScreenKit.Button(panel.Node, "reset records", "Reset records", new Vector2(220, 40), () => AskToResetRecords(recordsReset), UiTheme.Danger, 20)
            .At(ScreenKit.TopRight, new Vector2(-28, y - 2), new Vector2(220, 40));
        rows.Note = ScreenKit.Text(panel.Node, "note", "", new Vector2(560, 26), 17, colour: UiTheme.TextDim).At(ScreenKit.Bottom, new Vector2(0, 12), new Vector2(560, 26));
        view.Owner.SetActive(false);
        return view;
    }

    /// <summary>
    /// Clears the records before telling the caller, so that a screen redrawn by the callback reads
    /// the emptied records. Cancel has no callback and leaves everything as it was.
    /// </summary>
    private static void AskToResetRecords(Action? recordsReset)
    {
        void Reset()
        {
            LevelRecords.ResetAll();
            recordsReset?.Invoke();
        }
        var popup = Popups.Get(Popups.ConfirmationPopup);
        // Without a confirmation popup to show, the reset happens at once, unasked.
        if (popup == null) { Reset(); return; }
        popup.HideOnAnyButton = true;
        popup.HideOnBackButton = true;
        popup.SetButtonLabels("Reset", "Cancel").SetTexts(ResetRecordsQuestion).SetButtonCallbacks(Reset, null).SetDestructive(0).Show();
    }

    /// <summary>
    /// Moves to the neighbouring choice, wrapping at both ends. The choices must not be empty, as
    /// their count is the divisor.
    /// </summary>
    private static T Step<T>(T[] choices, T current, int direction)
    {
        // A current value that is not among the choices gives -1 and is treated as the first one,
        // so the next arrow then leads to the second.
        int i = Math.Max(0, Array.IndexOf(choices, current));
        // The remainder of a negative number is negative in C#, hence the added length: from index
        // 0 of 4 a step of -1 gives -1, then 3, the last choice.
        return choices[((i + direction) % choices.Length + choices.Length) % choices.Length];
    }

    private static void Section(Node parent, string caption, float y) =>
        ScreenKit.Text(parent, caption + " section", caption.ToUpperInvariant(), new Vector2(300, 28), 17, bold: true, colour: UiTheme.Accent, alignment: TextAlignment.MiddleLeft).At(ScreenKit.TopLeft, new Vector2(28, y), new Vector2(300, 28));

    /// <summary>
    /// Lays out one volume row and wires it to the named mixer parameter. The readout is given the
    /// same parameter, so it shows what the mixer holds and not where the handle stands.
    /// </summary>
    private static void VolumeRow(Node parent, string caption, string parameter, float y)
    {
        ScreenKit.Text(parent, caption + " caption", caption, new Vector2(180, 40), 22, alignment: TextAlignment.MiddleLeft).At(ScreenKit.TopLeft, new Vector2(28, y), new Vector2(180, 40));
        var track = UiFactory.Panel(parent, caption + " slider", new Vector2(250, 16), UiTheme.PanelLight, 8).At(ScreenKit.TopRight, new Vector2(-110, y - 12), new Vector2(250, 16));
        var fill = UiFactory.Fill(track.Node, "fill");
        var fillImage = fill.Owner.AddComponent(new Image { Color = UiTheme.Accent, CornerRadius = 8 });
        var handle = UiFactory.Panel(track.Node, "handle", new Vector2(30, 30), UiTheme.Text, 15);
        handle.Round = true;
        // The slider and the Progress below must share one range, since the slider's value is the
        // Progress's source.
        var slider = track.Owner.AddComponent(new Slider { MinValue = GameAudio.Silent, MaxValue = GameAudio.Full, FillRect = fillImage.Rect, HandleRect = handle.Rect, TrackRect = track.Rect });
        // The panel opens on its first setting.
        slider.FocusFirst = caption == "Music";
        var target = track.Owner.AddComponent(new AudioMixerProgressTarget { Mixer = GameAudio.Mixer, ExposedParameter = parameter });
        track.Owner.AddComponent(new Progress { MinValue = GameAudio.Silent, MaxValue = GameAudio.Full, Source = slider, Targets = { target } });
        track.Owner.AddComponent<AudioVolumeSlider>();
        var value = ScreenKit.Text(parent, caption + " value", "", new Vector2(80, 40), 20, colour: UiTheme.TextDim, alignment: TextAlignment.MiddleRight).At(ScreenKit.TopRight, new Vector2(-28, y), new Vector2(80, 40));
        value.Owner.AddComponent(new VolumeReadout { label = value, parameter = parameter });
    }
}

/// <summary>Shows a mixer volume as a percentage beside its slider.</summary>
internal sealed class VolumeReadout : Component
{
    public Label? label;
    public string parameter = "";
    /// <summary>
    /// No percentage rounds to -1 from a gain of zero or more, so the first frame writes the label.
    /// </summary>
    private int shown = -1;

    protected override void OnFrame()
    {
        int percent = (int)MathF.Round(GameAudio.Mixer.Gain(parameter) * 100f);
        // Text is set only when the rounded figure changes; shown is left alone while there is no
        // label, so one assigned later is still filled in.
        if (percent == shown || label == null) return;
        shown = percent;
        label.Text = $"{percent} %";
    }
}

/// <summary>
/// The graphics rows of the settings panel: each shows its value between two arrows that step
/// through the choices; every change is kept in the store and applied at once.
/// </summary>
internal sealed class GraphicsChoices : Component
{
    /// <summary>
    /// Pairs each value label with the function that words it, so that Refresh can redraw a row
    /// without knowing which setting it shows.
    /// </summary>
    private readonly List<(Label Value, Func<GraphicsSettings, string> Show)> rows = new();
    private GraphicsSettings? settings;
    public Label? Note;

    /// <summary>
    /// Loads on first use, because Add may need the settings before OnEnable has read them.
    /// </summary>
    private GraphicsSettings Current => settings ??= Load();

    /// <summary>
    /// With no preference store in place the rows show the default settings.
    /// </summary>
    private static GraphicsSettings Load() => PreferenceStore.Current is { } store ? GraphicsSettings.Load(store) : new GraphicsSettings();

    /// <summary>
    /// Adds one row at y and moves y down for the next. The step function gets the current settings
    /// and a direction of 1 or -1, and returns the settings to use from then on; it must not save
    /// or apply them itself, as Change does both.
    /// </summary>
    public void Add(Node parent, string caption, Func<GraphicsSettings, string> show, Func<GraphicsSettings, int, GraphicsSettings> step, ref float y)
    {
        ScreenKit.Text(parent, caption + " caption", caption, new Vector2(220, 40), 22, alignment: TextAlignment.MiddleLeft).At(ScreenKit.TopLeft, new Vector2(28, y), new Vector2(220, 40));
        var value = ScreenKit.Text(parent, caption + " value", "", new Vector2(190, 40), 21, bold: true, alignment: TextAlignment.MiddleCenter).At(ScreenKit.TopRight, new Vector2(-76, y), new Vector2(190, 40));
        ScreenKit.Button(parent, caption + " next", "", new Vector2(42, 40), () => Change(step, 1), UiTheme.Secondary, 20, IconKind.Next).At(ScreenKit.TopRight, new Vector2(-28, y), new Vector2(42, 40));
        var previous = ScreenKit.Button(parent, caption + " previous", "", new Vector2(42, 40), () => Change(step, -1), UiTheme.Secondary, 20, IconKind.Back).At(ScreenKit.TopRight, new Vector2(-272, y), new Vector2(42, 40));
        rows.Add((value, show));
        value.Text = show(Current);
        y -= 46;
    }

    /// <summary>
    /// The single path for every arrow press. The new settings replace the held ones first, since
    /// Refresh reads them back through Current, and the note's key is deleted before Refresh so
    /// that the note empties with the same press.
    /// </summary>
    private void Change(Func<GraphicsSettings, int, GraphicsSettings> step, int direction)
    {
        settings = step(Current, direction);
        settings.Save(Engine.Store);
        // The player's own choice from now on: the first start's note no longer says why.
        Engine.Store.DeleteKey(GraphicsSettings.ChosenKey);
        settings.Apply(Engine);
        Refresh();
    }

    private void Refresh()
    {
        // Redraws every row, not just the one pressed, so the labels always match the settings
        // held.
        foreach (var (value, show) in rows) value.Text = show(Current);
        // The note is assigned after the rows are built, so it can still be null here; a missing
        // key gives an empty note.
        if (Note != null) Note.Text = Engine.Store.GetString(GraphicsSettings.ChosenKey, "");
    }

    protected override void OnEnable()
    {
        // Replaces the held settings even if already loaded, which picks up changes stored
        // elsewhere while the panel was hidden.
        settings = Load();
        Refresh();
    }
}
