using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>
/// Words a label for the player's pointer: the desktop text ("click", "press") until a touch is
/// seen, then the touch text ("tap") from then on.
/// </summary>
internal sealed class PointerWording : Component
{
    public Label? label;
    public string desktop = "";
    public string touch = "";
    private bool touched;
    private bool applied;

    public static Label Word(Label label, string desktop, string touch)
    {
        label.Owner.AddComponent(new PointerWording { label = label, desktop = desktop, touch = touch });
        label.Text = desktop;
        return label;
    }

    protected override void OnFrame()
    {
        if (Input.TouchCount > 0 && !touched) { touched = true; applied = false; }
        if (applied || label == null) return;
        label.Text = touched ? touch : desktop;
        applied = true;
    }
}
