using Boltwork.Game.Campaign;
using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// The level list: the game's title, a card for each of the first levels (Level 1, the quest) and the
/// Sandbox on the left, and the campaign on the right: a tile per course with its number, name,
/// lesson, stars and best time, or its lock; the settings and quit below.
/// </summary>
internal static class LevelSelectScreen
{
    private static readonly (string LevelId, string Title, string Text, Color4 Colour)[] cards =
    {
        ("Level 1", "Level 1", "Collect the missing wheels and reach the flag.", new Color4(0.98f, 0.62f, 0.16f)),
        ("Quest1", "Quest", "A timed course: the faster you finish, the higher your score.", new Color4(0.85f, 0.3f, 0.28f)),
        ("Sandbox", "Sandbox", "A city to roam: a ring road, a stunt park and parts to find.", new Color4(0.22f, 0.5f, 0.9f)),
    };

    /// <summary>
    /// The level after this one, if the player may play it: the next card of the first levels (Level
    /// 1, the quest, the Sandbox), or the campaign's next course; none after the last of either.
    /// </summary>
    public static string? NextLevel(string levelId)
    {
        int card = Array.FindIndex(cards, c => c.LevelId == levelId);
        if (card >= 0) return card + 1 < cards.Length && UserData.IsLevelUnlocked(cards[card + 1].LevelId) ? cards[card + 1].LevelId : null;
        var campaign = LevelsData.Campaign;
        int course = campaign.ToList().FindIndex(l => l.levelId == levelId);
        if (course < 0 || course + 1 >= campaign.Count) return null;
        var next = campaign[course + 1].levelId;
        return CampaignProgress.IsOpen(next) ? next : null;
    }

    /// <summary>What a card says of the player's record: won, and the best time (with the score for a quest).</summary>
    public static string RecordText(string levelId)
    {
        var record = LevelRecords.Get(levelId);
        if (!record.Won) return "";
        if (record.BestTime is not { } best) return "\u2713 Won";
        var text = "\u2713 Best " + LevelRecords.TimeText(best);
        return record.BestScore is { } score ? text + " \u00b7 " + QuestScoreDialog.FormatScore(score) + " pts" : text;
    }

    public static void Build()
    {
        var canvas = UiFactory.Canvas("level select").Node;
        var titleBox = UiFactory.Panel(canvas, "title box", new Vector2(440, 104), new Color4(0.1f, 0.12f, 0.16f, 0.82f), UiTheme.Radius).At(ScreenKit.TopLeft, new Vector2(30, -24), new Vector2(440, 104));
        ScreenKit.Text(titleBox.Node, "title", "BOLTWORK", new Vector2(420, 66), 50, bold: true, colour: UiTheme.Accent).At(ScreenKit.Top, new Vector2(0, -2), new Vector2(420, 66));
        ScreenKit.Text(titleBox.Node, "subtitle", "Build a car from parts. Then drive it.", new Vector2(420, 28), 20, colour: UiTheme.Text).At(ScreenKit.Bottom, new Vector2(0, 8), new Vector2(420, 28));

        var recordLines = new List<SceneObject>();
        for (int i = 0; i < cards.Length; i++)
        {
            var (levelId, title, text, colour) = cards[i];
            var card = UiFactory.Panel(canvas, "level " + levelId, new Vector2(440, 104), new Color4(0.1f, 0.12f, 0.16f, 0.9f), UiTheme.Radius)
                .At(ScreenKit.TopLeft, new Vector2(30, -146 - i * 118), new Vector2(440, 104));
            card.BorderColor = colour;
            card.BorderWidth = 3;
            var selector = card.Owner.AddComponent(new LevelSelector { levelId = levelId });
            var button = card.Owner.AddComponent(new Button { TargetGraphic = card });
            button.Colors = CardColours;
            button.onClick.AddListener(selector.LoadLevel);
            ScreenKit.Text(card.Node, "title", title, new Vector2(260, 40), 30, bold: true, colour: colour, alignment: TextAlignment.MiddleLeft).At(ScreenKit.TopLeft, new Vector2(20, -8), new Vector2(260, 40));
            ScreenKit.Text(card.Node, "text", text, new Vector2(330, 48), 17, colour: UiTheme.TextDim, alignment: TextAlignment.UpperLeft).At(ScreenKit.BottomLeft, new Vector2(20, 8), new Vector2(330, 48));
            var record = RecordText(levelId);
            if (record.Length > 0)
                recordLines.Add(ScreenKit.Text(card.Node, "record", record, new Vector2(250, 24), 15, bold: true, colour: UiTheme.Good, alignment: TextAlignment.MiddleRight).At(ScreenKit.TopRight, new Vector2(-16, -8), new Vector2(250, 24)).Owner);
            ScreenKit.Text(card.Node, "play", "Play", new Vector2(80, 40), 24, bold: true, colour: UiTheme.Text).At(ScreenKit.Right, new Vector2(-16, -10), new Vector2(80, 40));
        }
        var campaign = CampaignPanel.Build(canvas);

        var controls = ControlsScreen.Build(canvas);
        var settings = SettingsPanel.Build(canvas, controls, recordsReset: () =>
        {
            recordLines.ForEach(line => line.SetActive(false));
            campaign.Refresh();
        });
        ScreenKit.Button(canvas, "settings", "Settings", new Vector2(170, 56), () => settings.Toggle(), UiTheme.Secondary, icon: IconKind.Settings).At(ScreenKit.BottomRight, new Vector2(-210, 30), new Vector2(170, 56));
        ScreenKit.Button(canvas, "quit", "Quit", new Vector2(160, 56), () => canvas.Owner.Engine.QuitRequested = true, UiTheme.Secondary, icon: IconKind.Quit).At(ScreenKit.BottomRight, new Vector2(-30, 30), new Vector2(160, 56));
        // The dialogs draw over everything of the list (the controls over the settings, which open them).
        settings.Owner.Node.SetSiblingIndex(canvas.ChildCount - 1);
        controls.Owner.Node.SetSiblingIndex(canvas.ChildCount - 1);
        var keys = new SceneObject("menu keys");
        keys.AddComponent(new MenuKeys { settings = settings });
        keys.AddComponent(new ControlsKey { controls = controls });
    }

    /// <summary>Hover lightens a card, a press darkens it, and a locked one is greyed.</summary>
    public static readonly ControlColors CardColours = new(Color4.White, new Color4(1.1f, 1.1f, 1.15f), new Color4(0.85f, 0.85f, 0.9f), new Color4(0.5f, 0.5f, 0.5f));
}

/// <summary>Escape closes the settings panel, or leaves the game from the level list.</summary>
internal sealed class MenuKeys : Component
{
    /// <summary>
    /// May be null; Escape then goes straight to the quit question.
    /// </summary>
    public View? settings;

    protected override void OnFrame()
    {
        if (!Input.WasKeyPressed(Key.Escape) || Popups.Visible.Count > 0) return;
        if (settings != null && settings.IsVisible) { settings.Hide(); return; }
        var popup = Popups.Get(Popups.ConfirmationPopup);
        if (popup == null) return;
        popup.SetButtonLabels("Quit", "Stay").SetTexts("Quit Boltwork?").SetButtonCallbacks(() => Engine.QuitRequested = true, null).Show();
    }
}
