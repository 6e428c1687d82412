using Boltwork.Game.Flow;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Desktop habits in a level: Escape or P pauses and resumes a drive. Otherwise Escape lets a shown
/// popup take it, then puts a dragged part back or lets a selected one go, then closes the topmost
/// of the panels listed here (the last listed first), and only then asks to go back to the level list.
/// </summary>
internal sealed class LevelKeys : Component
{
    public GameManager? gameManager;
    public PauseMenu? pauseMenu;

    /// <summary>Panels Escape closes before it asks to leave, from the bottom of the pile to the top.</summary>
    public readonly List<View> panels = new();

    protected override void OnFrame()
    {
        bool escape = Input.WasKeyPressed(Key.Escape);
        if (!escape && !Input.WasKeyPressed(Key.P) && !Input.Gamepad.WasPressed(GamepadButton.Start)) return;
        // Escape is the back button: an open popup takes it first.
        if (Popups.Visible.Count > 0) return;
        if (pauseMenu != null && (pauseMenu.IsPaused || pauseMenu.CanPause))
        {
            pauseMenu.TogglePause();
            return;
        }
        if (!escape) return;
        // The part in hand (or the selection) is what the player is busy with, before any panel.
        if (gameManager != null && gameManager.carBuilder.CancelDragOrSelection()) return;
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            var panel = panels[i];
            if (panel.Exists() && panel.IsVisible) { panel.Hide(); return; }
        }
        AskToLeave();
    }

    public static void AskToLeave()
    {
        var popup = Popups.Get(Popups.ConfirmationPopup);
        if (popup == null) { LeaveLevel(); return; }
        popup.HideOnAnyButton = true;
        popup.HideOnBackButton = true;
        popup.SetButtonLabels("Leave", "Stay").SetTexts("Back to the level list? The car you built stays here.").SetButtonCallbacks(LeaveLevel, null).Show();
    }

    /// <summary>Straight into another level, with time running again.</summary>
    public static void StartLevel(string levelId)
    {
        GameTime.ReleaseAllPauses();
        GameTime.TimeScale = 1f;
        LevelManager.StartLevel(levelId);
    }

    public static void LeaveLevel()
    {
        GameTime.ReleaseAllPauses();
        GameTime.TimeScale = 1f;
        var loader = SceneLoader.Active;
        if (loader != null) loader.Load(LevelRig.StartSceneName);
        else GameRun.AtWork.LoadSceneAsync(LevelRig.StartSceneName);
    }
}

/// <summary>Shows the quest's running time while the player drives.</summary>
internal sealed class QuestClock : Component
{
    public GameManager? gameManager;
    public Label? label;

    protected override void OnFrame()
    {
        if (gameManager == null || label == null) return;
        label.Text = gameManager.gameState switch
        {
            GameState.DRIVING => LevelRecords.ClockText(gameManager.PlayTime),
            GameState.WIN => label.Text,
            _ => "",
        };
    }
}

/// <summary>Turns a collectable slowly so that it catches the eye.</summary>
internal sealed class Hover : Component
{
    public float degreesPerSecond = 50f;

    protected override void OnFrame() => Node.Rotate(Axis.Up, degreesPerSecond * GameTime.DeltaTime, Space.World);
}

/// <summary>A tap, a click, Space, Enter or the gamepad's A during the intro flight skips to its end.</summary>
internal sealed class SkipOnTap : Component
{
    public KeyframeAnimation? animation;

    protected override void OnFrame()
    {
        if (animation == null || !animation.IsPlaying) return;
        if (Input.PointerPressed || Input.WasKeyPressed(Key.Space) || Input.WasKeyPressed(Key.Enter) || Input.Gamepad.WasPressed(GamepadButton.South))
            animation.Finish();
    }
}
