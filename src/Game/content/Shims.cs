/*
 * Connects built UI objects to the fields that use them, directly for dialog labels and through
 * reflection for the stick.
 */
namespace Boltwork.Game.Content;

/// <summary>Ties the quest dialog's texts to its labels.</summary>
internal static class QuestDialogLabels
{
    public static void Wire(QuestScoreDialog dialog, Label time, Label score)
    {
        dialog.timeText = time;
        dialog.scoreText = score;
    }
}

internal static class DriveStick
{
    public static void Wire(InputManager input, TouchStick stick) => SetField(input, "driveInputJoystick", stick);

    /// <summary>
    /// Finds public fields only; an unmatched name changes nothing.
    /// </summary>
    public static void SetField(object target, string name, object value) => target.GetType().GetField(name)?.SetValue(target, value);
}
