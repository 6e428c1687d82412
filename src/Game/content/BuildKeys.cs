using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Models;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Keyboard shortcuts of a level, each doing what its button does: in build mode Ctrl+Z undo,
/// Ctrl+Shift+Z or Ctrl+Y redo, M mirror mode, X / Y / Z turn the part in hand, Enter places or connects it, Delete
/// or Backspace removes the selected part, G picks it up to move it, Space drives, Ctrl+C and Ctrl+V copy and paste the
/// car as a code; while driving Tab goes back to build; on a result dialog Enter takes the next level.
/// A shown popup takes the keyboard, and the UI's focus takes Tab, Enter and Space where it uses them
/// (the pause menu's and the result dialogs' buttons are reached that way). A saved-car file dropped
/// onto the window loads in build mode.
/// </summary>
internal sealed class BuildKeys : Component
{
    public GameManager? gameManager;
    public BuildSession? session;
    public LevelScreens? screens;
    public PauseMenu? pauseMenu;

    private static bool Control => Input.IsKeyDown(Key.LeftControl) || Input.IsKeyDown(Key.RightControl);
    private static bool Shift => Input.IsKeyDown(Key.LeftShift) || Input.IsKeyDown(Key.RightShift);

    /// <summary>Build mode was on in the last frame too: the key that skipped the intro into build mode does not also drive.</summary>
    private bool wasBuilding;

    protected override void OnFrame()
    {
        if (gameManager == null) return;
        var builder = gameManager.carBuilder;
        bool building = wasBuilding && builder.isBuilding;
        wasBuilding = builder.isBuilding;
        if (Input.DroppedFiles.Count > 0) ModelsManager.Instance?.LoadSavedCarFile(Input.DroppedFiles[0]);
        if (Popups.Visible.Count > 0) return;
        if (building) BuildModeKeys(builder);
        else if (pauseMenu != null && pauseMenu.IsPaused) return;
        else if (gameManager.gameState is GameState.STARTING or GameState.DRIVING && Input.WasKeyPressed(Key.Tab))
            Press(screens?.BuildButton);
        else if (gameManager.gameState == GameState.WIN && screens != null) ResultKeys(screens);
    }

    /// <summary>On a result dialog Enter takes the next level (where the focus has not taken it for a button of its own).</summary>
    private static void ResultKeys(LevelScreens s)
    {
        if (Input.WasKeyPressed(Key.Enter)) { if (!Press(s.WinNextButton)) Press(s.QuestNextButton); }
    }

    private void BuildModeKeys(CarBuilder builder)
    {
        if (Control)
        {
            if (Input.WasKeyPressed(Key.Z)) { if (Shift) session?.Redo(); else session?.Undo(); }
            else if (Input.WasKeyPressed(Key.Y)) session?.Redo();
            else if (Input.WasKeyPressed(Key.C)) ModelsManager.Instance?.CopyCarCode();
            else if (Input.WasKeyPressed(Key.V)) ModelsManager.Instance?.PasteCarCode();
            return;
        }
        // The part in hand may be turned and placed while the pointer still holds it, before the
        // floating menu shows: the builder's own tests decide, as they decide which buttons show.
        bool turnable = builder.draggedObject.Exists() && builder.draggedObject!.GetComponent<Item>() is { allowManualRotation: true };
        if (Input.WasKeyPressed(Key.X)) { if (turnable) builder.RotateX(); }
        else if (Input.WasKeyPressed(Key.Y)) { if (turnable) builder.RotateY(); }
        else if (Input.WasKeyPressed(Key.Z)) { if (turnable) builder.RotateZ(); }
        else if (Input.WasKeyPressed(Key.Enter)) builder.TryPlaceDragged();
        else if (Input.WasKeyPressed(Key.Delete) || Input.WasKeyPressed(Key.Backspace)) builder.RemoveSelectedCarBodyPart();
        else if (Input.WasKeyPressed(Key.G)) builder.PickUpSelectedCarBodyPart();
        else if (Input.WasKeyPressed(Key.Space) || Input.Gamepad.WasPressed(GamepadButton.Start)) Press(screens?.DriveButton);
        else if (Input.WasKeyPressed(Key.M)) session?.ToggleMirrorMode();
    }

    /// <summary>Through the button itself, so a hidden or disabled button does nothing here either.</summary>
    private static bool Press(Button? button)
    {
        if (!button.Exists() || !button!.Owner.ActiveInHierarchy || !button.IsInteractable) return false;
        button.Press();
        return true;
    }
}
