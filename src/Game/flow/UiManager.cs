using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>The win menu, the quest score dialog, and the overlay that blocks every touch while an advert plays.</summary>
public sealed class UiManager : Component
{
    /// <summary>Carries the view that shows and hides the menu.</summary>
    public SceneObject winMenu = null!;
    public SceneObject DisableUiOverlay = null!;
    public QuestScoreDialog questScoreDialog = null!;

    /// <summary>The record lines of the win menu and the quest dialog: "New record!" or the best time. Optional.</summary>
    public List<Label> recordLabels = new();

    public const string NewRecordText = "New record!";

    /// <summary>The level's UI manager, searched afresh on every call.</summary>
#pragma warning disable RS0030 // A face the design names: it searches the loaded scene on every call.
    public static UiManager? Instance => SceneQuery.First<UiManager>();
#pragma warning restore RS0030

    protected override void OnEnable()
    {
        GameEvents.AdStarted += OnAdStarted;
        GameEvents.AdFinished += OnAdFinished;
    }

    protected override void OnDisable()
    {
        GameEvents.AdStarted -= OnAdStarted;
        GameEvents.AdFinished -= OnAdFinished;
    }

    public void ShowWinMenu() => ScreenView.Show(winMenu);

    public void HideWinMenu() => ScreenView.Hide(winMenu);

    public void ShowQuestScoreDialog(GameStats stats, bool submitOnline = true) => questScoreDialog.Show(stats, submitOnline);

    /// <summary>Fills the record lines before a result is shown.</summary>
    public void ShowRecord(bool newRecord, TimeSpan? bestTime) =>
        SetRecordLines(newRecord ? NewRecordText : bestTime is { } best ? "Best: " + LevelRecords.TimeText(best) : "", newRecord);

    /// <summary>The record lines say why this win sets no record.</summary>
    public void ShowUncounted(string why) => SetRecordLines(why, highlight: false);

    private void SetRecordLines(string text, bool highlight)
    {
        foreach (var label in recordLabels)
        {
            if (!label.Exists()) continue;
            label.Text = text;
            label.Color = highlight ? UiTheme.Accent : UiTheme.TextDim;
            label.Owner.SetActive(text.Length > 0);
        }
    }

    public void DisableInput() => DisableUiOverlay.SetActive(true);

    public void EnableInput() => DisableUiOverlay.SetActive(false);

    public void OnAdStarted() => DisableInput();

    public void OnAdFinished() => EnableInput();
}
