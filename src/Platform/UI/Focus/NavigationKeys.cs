using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>What the player asked of the focus this frame, from the keyboard and the first gamepad.</summary>
public enum NavigationAction { None, Up, Down, Left, Right, Next, Previous, Submit }

/// <summary>
/// Turns this frame's keys and gamepad into focus moves: Tab and Shift+Tab, the arrow keys, Enter
/// and Space; the gamepad's cross and left stick, its bumpers and A. A held arrow, cross or stick
/// repeats after a moment, as a held key types again.
/// </summary>
public sealed class NavigationKeys
{
    /// <summary>Seconds a direction is held before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.5f, RepeatInterval = 0.11f;

    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickLean = 0.55f;

    private NavigationAction held;
    private float heldFor;
    private float untilRepeat;

    /// <summary>The key or button that made this frame's action, to be taken from the others if the focus used it.</summary>
    public Key SourceKey { get; private set; }
    public GamepadButton SourceButton { get; private set; }

    /// <summary>The action of this frame; <paramref name="dt"/> is real seconds since the last frame.</summary>
    public NavigationAction Read(InputState input, float dt)
    {
        SourceKey = Key.None;
        SourceButton = GamepadButton.None;
        var pad = input.Gamepad;
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        if (input.WasKeyPressed(Key.Tab)) return From(Key.Tab, shift ? NavigationAction.Previous : NavigationAction.Next);
        if (input.WasKeyPressed(Key.Enter)) return From(Key.Enter, NavigationAction.Submit);
        if (input.WasKeyPressed(Key.Space)) return From(Key.Space, NavigationAction.Submit);
        if (pad.WasPressed(GamepadButton.South)) return From(GamepadButton.South, NavigationAction.Submit);
        if (pad.WasPressed(GamepadButton.RightBumper)) return From(GamepadButton.RightBumper, NavigationAction.Next);
        if (pad.WasPressed(GamepadButton.LeftBumper)) return From(GamepadButton.LeftBumper, NavigationAction.Previous);

        var (direction, key, button) = HeldDirection(input);
        if (direction == NavigationAction.None)
        {
            held = NavigationAction.None;
            return NavigationAction.None;
        }
        SourceKey = key;
        SourceButton = button;
        if (direction != held)
        {
            held = direction;
            heldFor = 0f;
            untilRepeat = RepeatDelay;
            return direction;
        }
        heldFor += dt;
        if (heldFor < untilRepeat) return NavigationAction.None;
        untilRepeat += RepeatInterval;
        return direction;
    }

    private NavigationAction From(Key key, NavigationAction action)
    {
        SourceKey = key;
        return action;
    }

    private NavigationAction From(GamepadButton button, NavigationAction action)
    {
        SourceButton = button;
        return action;
    }

    private static (NavigationAction, Key, GamepadButton) HeldDirection(InputState input)
    {
        if (input.IsKeyDown(Key.Up)) return (NavigationAction.Up, Key.Up, GamepadButton.None);
        if (input.IsKeyDown(Key.Down)) return (NavigationAction.Down, Key.Down, GamepadButton.None);
        if (input.IsKeyDown(Key.Left)) return (NavigationAction.Left, Key.Left, GamepadButton.None);
        if (input.IsKeyDown(Key.Right)) return (NavigationAction.Right, Key.Right, GamepadButton.None);
        var pad = input.Gamepad;
        if (!pad.Connected) return (NavigationAction.None, Key.None, GamepadButton.None);
        if (pad.IsDown(GamepadButton.PadUp)) return (NavigationAction.Up, Key.None, GamepadButton.PadUp);
        if (pad.IsDown(GamepadButton.PadDown)) return (NavigationAction.Down, Key.None, GamepadButton.PadDown);
        if (pad.IsDown(GamepadButton.PadLeft)) return (NavigationAction.Left, Key.None, GamepadButton.PadLeft);
        if (pad.IsDown(GamepadButton.PadRight)) return (NavigationAction.Right, Key.None, GamepadButton.PadRight);
        var stick = pad.LeftStick;
        if (stick.Length() < StickLean) return (NavigationAction.None, Key.None, GamepadButton.None);
        // The stick's y is up; the screen's is down.
        var action = MathF.Abs(stick.X) > MathF.Abs(stick.Y)
            ? (stick.X > 0 ? NavigationAction.Right : NavigationAction.Left)
            : (stick.Y > 0 ? NavigationAction.Up : NavigationAction.Down);
        return (action, Key.None, GamepadButton.None);
    }

    /// <summary>The direction on the screen (pixels, y down) of an arrow action.</summary>
    public static Vector2 Direction(NavigationAction action) => action switch
    {
        NavigationAction.Up => new Vector2(0, -1),
        NavigationAction.Down => new Vector2(0, 1),
        NavigationAction.Left => new Vector2(-1, 0),
        NavigationAction.Right => new Vector2(1, 0),
        _ => Vector2.Zero,
    };
}
