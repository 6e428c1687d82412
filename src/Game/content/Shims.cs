namespace Boltwork.Game.Content;

/// <summary>Ties the quest dialog's texts to its labels.</summary>
internal sealed class QuestDialogLabels : Component
{
    public QuestScoreDialog? dialog;
    public Label? time, score;

    public static void Wire(QuestScoreDialog dialog, Label time, Label score) =>
        dialog.Owner.AddComponent(new QuestDialogLabels { dialog = dialog, time = time, score = score });

    protected override void OnFrame()
    {
        if (dialog == null) return;
        if (time != null) time.Text = dialog.timeText;
        if (score != null) score.Text = dialog.scoreText;
    }
}

internal static class DriveStick
{
    public static void Wire(InputManager input, TouchStick stick) => SetField(input, "driveInputJoystick", stick);

    public static void SetField(object target, string name, object value) => target.GetType().GetField(name)?.SetValue(target, value);
}
