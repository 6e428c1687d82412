using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>Shows the gamepad's buttons exactly while a gamepad is connected; its children hide with it.</summary>
internal sealed class GamepadHint : Component
{
    private bool? shown;

    protected override void OnFrame()
    {
        bool connected = Input.Gamepad.Connected;
        if (shown == connected) return;
        shown = connected;
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).Owner.SetActive(connected);
        var panel = GetComponent<Image>();
        if (panel != null) panel.Enabled = connected;
    }
}
