using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>
/// Pausing a drive: the game's time and the quest clock stand still until the player resumes,
/// restarts the run (back to the countdown with the same car), goes back to build, opens the
/// settings or leaves the level. Only a drive can be paused (the countdown or driving).
/// </summary>
public sealed class PauseMenu : Component
{
    public GameManager gameManager = null!;

    /// <summary>The pause dialog; it carries a view.</summary>
    public SceneObject dialog = null!;

    /// <summary>The settings panel the dialog opens; optional.</summary>
    public View? settings;

    public bool IsPaused { get; private set; }

    public bool CanPause => gameManager.gameState is GameState.STARTING or GameState.DRIVING;

    public void Pause()
    {
        if (IsPaused || !CanPause) return;
        IsPaused = true;
        // The clock keeps this pause apart from a hint's: closing the hint cannot start time under the menu.
        Engine.Clock.HoldPause(this);
        ScreenView.Show(dialog);
    }

    /// <summary>Time runs again; the quest clock, which stands still while time does, goes on.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Engine.Clock.ReleasePause(this);
        if (settings.Exists() && settings!.IsVisible) settings.Hide();
        ScreenView.Hide(dialog);
    }

    public void TogglePause()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    /// <summary>The same car from the start line again: build mode restores it, drive mode counts down anew.</summary>
    public void Restart()
    {
        Resume();
        gameManager.StartBuildMode();
        gameManager.StartDriveMode();
    }

    public void BackToBuild()
    {
        Resume();
        gameManager.StartBuildMode();
    }

    public void OpenSettings() => settings?.Toggle();

    /// <summary>A drive that ends another way (a win, back to build) leaves nothing paused.</summary>
    protected override void OnFrame()
    {
        if (IsPaused && !CanPause) Resume();
    }

    protected override void OnDestroyed()
    {
        if (IsPaused) Engine.Clock.ReleasePause(this);
    }
}
