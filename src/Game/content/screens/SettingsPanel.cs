namespace Boltwork.Game.Content;

/// <summary>The settings panel: music and sound volumes, carried to the game's mixer and kept across runs.</summary>
internal static class SettingsPanel
{
    public static View Build(Node canvas)
    {
        var panel = UiFactory.Panel(canvas, "settings", new Vector2(460, 250), UiTheme.Panel, UiTheme.Radius).At(ScreenKit.BottomRight, new Vector2(-30, 104), new Vector2(460, 250));
        panel.BorderColor = UiTheme.Border;
        panel.BorderWidth = 2;
        var view = panel.Owner.AddComponent(new View { Fade = true, Slide = SlideFrom.Bottom, Duration = 0.2f, StartHidden = true });
        ScreenKit.Text(panel.Node, "title", "Settings", new Vector2(420, 44), 30, bold: true).At(ScreenKit.Top, new Vector2(0, -14), new Vector2(420, 44));
        VolumeRow(panel.Node, "Music", GameAudio.MusicVolume, -70);
        VolumeRow(panel.Node, "Sounds", GameAudio.UiVolume, -140);
        panel.Owner.SetActive(false);
        return view;
    }

    private static void VolumeRow(Node parent, string caption, string parameter, float y)
    {
        ScreenKit.Text(parent, caption + " caption", caption, new Vector2(120, 40), 22, alignment: TextAlignment.MiddleLeft).At(ScreenKit.TopLeft, new Vector2(24, y), new Vector2(120, 40));
        var track = UiFactory.Panel(parent, caption + " slider", new Vector2(260, 16), UiTheme.PanelLight, 8).At(ScreenKit.TopRight, new Vector2(-28, y - 12), new Vector2(260, 16));
        var fill = UiFactory.Fill(track.Node, "fill");
        var fillImage = fill.Owner.AddComponent(new Image { Color = UiTheme.Accent, CornerRadius = 8 });
        var handle = UiFactory.Panel(track.Node, "handle", new Vector2(30, 30), UiTheme.Text, 15);
        handle.Round = true;
        var slider = track.Owner.AddComponent(new Slider { MinValue = GameAudio.Silent, MaxValue = GameAudio.Full, FillRect = fillImage.Rect, HandleRect = handle.Rect, TrackRect = track.Rect });
        var target = track.Owner.AddComponent(new AudioMixerProgressTarget { Mixer = GameAudio.Mixer, ExposedParameter = parameter });
        track.Owner.AddComponent(new Progress { MinValue = GameAudio.Silent, MaxValue = GameAudio.Full, Source = slider, Targets = { target } });
        track.Owner.AddComponent<AudioVolumeSlider>();
    }
}
