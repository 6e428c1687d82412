namespace Boltwork.Platform;

/// <summary>The buttons of a gamepad the game reacts to, named by place (south is A on most pads; the pad's four are the cross on its left).</summary>
public enum GamepadButton { None, South, East, West, North, Start, Select, LeftBumper, RightBumper, PadUp, PadDown, PadLeft, PadRight }

/// <summary>
/// One gamepad for this frame: whether one is connected, its left stick (x right, y up, each -1 to 1)
/// and its triggers (0 to 1), and its buttons held and newly pressed.
/// </summary>
public sealed class GamepadState
{
    internal readonly HashSet<GamepadButton> down = new();
    internal readonly HashSet<GamepadButton> pressed = new();

    public bool Connected { get; internal set; }
    public string Name { get; internal set; } = "";
    public System.Numerics.Vector2 LeftStick { get; internal set; }
    public float LeftTrigger { get; internal set; }
    public float RightTrigger { get; internal set; }

    public bool IsDown(GamepadButton button) => down.Contains(button);
    public bool WasPressed(GamepadButton button) => pressed.Contains(button);

    /// <summary>Some button went down in this frame.</summary>
    public bool AnyButtonPressed => pressed.Count > 0;

    /// <summary>Connected, with a button held or pressed, the stick off centre or a trigger pulled.</summary>
    public bool InUse => Connected && (down.Count > 0 || pressed.Count > 0 || LeftStick != System.Numerics.Vector2.Zero || LeftTrigger > 0f || RightTrigger > 0f);

    internal void ClearEdges() => pressed.Clear();

    /// <summary>Everything at rest and unplugged.</summary>
    internal void Disconnect()
    {
        Connected = false;
        Name = "";
        LeftStick = default;
        LeftTrigger = RightTrigger = 0f;
        down.Clear();
        pressed.Clear();
    }
}
