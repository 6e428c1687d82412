using System.Numerics;

namespace Boltwork.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen. Positions in pixels, origin top-left, y down.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>
/// What the devices said for this frame. The primary pointer is mouse button 0 on the desktop and
/// the first touch on a touch screen; its position is in pixels, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    internal readonly HashSet<Key> keysDown = new();
    internal readonly HashSet<Key> keysPressed = new();
    internal readonly HashSet<Key> keysReleased = new();
    internal readonly List<Touch> touchList = new();
    internal readonly List<string> droppedFileList = new();
    internal readonly System.Text.StringBuilder typed = new();

    public Vector2 PointerPosition { get; internal set; }
    public Vector2 PointerDelta { get; internal set; }
    public bool PointerDown { get; internal set; }
    public bool PointerPressed { get; internal set; }
    public bool PointerReleased { get; internal set; }

    /// <summary>Notches of the mouse wheel this frame (positive: away from the player).</summary>
    public float Wheel { get; internal set; }

    public IReadOnlyList<Touch> Touches => touchList;

    /// <summary>The characters typed this frame, in order, as the keyboard layout made them (text fields read it).</summary>
    public string TypedText => typed.ToString();

    /// <summary>Paths of files dropped onto the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles => droppedFileList;

    /// <summary>The first gamepad, as it stands this frame.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>Anything at all came from the devices this frame: a key or button held or changed, the pointer moved, the wheel, a touch, a dropped file, a gamepad in use.</summary>
    public bool AnyActivity =>
        keysDown.Count > 0 || keysPressed.Count > 0 || keysReleased.Count > 0 || typed.Length > 0 || PointerDown || PointerPressed || PointerReleased
        || PointerDelta != Vector2.Zero || Wheel != 0 || touchList.Count > 0 || droppedFileList.Count > 0 || Gamepad.InUse;
    public int TouchCount => touchList.Count;

    public bool IsKeyDown(Key key) => keysDown.Contains(key);
    public bool WasKeyPressed(Key key) => keysPressed.Contains(key);
    public bool WasKeyReleased(Key key) => keysReleased.Contains(key);

    /// <summary>Some key went down in this frame (and nobody took its press yet).</summary>
    public bool AnyKeyPressed => keysPressed.Count > 0;

    /// <summary>Some key went down in this frame, whoever took its press since (a hint closes on any key, also one the UI used).</summary>
    public bool AnyKeyWentDown { get; internal set; }

    /// <summary>
    /// Takes a key's press of this frame for whoever calls it, so those who read the keys later in
    /// the frame no longer see it (the UI takes Enter when it presses the focused button with it).
    /// The key still reads as held. True if the key had been pressed this frame.
    /// </summary>
    public bool TakeKeyPress(Key key) => keysPressed.Remove(key);

    /// <summary>Takes a gamepad button's press of this frame (see <see cref="TakeKeyPress"/>).</summary>
    public bool TakeButtonPress(GamepadButton button) => Gamepad.pressed.Remove(button);

    /// <summary>Takes this frame's typed characters (a text field that used them).</summary>
    public void TakeTypedText() => typed.Clear();

    /// <summary>Reports a key press this frame on behalf of another device (the gamepad's back button as Escape).</summary>
    public void AddKeyPress(Key key) => keysPressed.Add(key);

    internal void ClearEdges()
    {
        AnyKeyWentDown = false;
        PointerPressed = PointerReleased = false;
        keysPressed.Clear();
        keysReleased.Clear();
        droppedFileList.Clear();
        typed.Clear();
        Gamepad.ClearEdges();
        Wheel = 0;
        PointerDelta = Vector2.Zero;
    }
}

/// <summary>Static entry to this frame's input of the running engine.</summary>
public static class Input
{
    private static InputState State => Engine.Current.Input;
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerDown => State.PointerDown;
    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerReleased => State.PointerReleased;
    public static float Wheel => State.Wheel;
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.Touches[index];
    public static bool IsKeyDown(Key key) => State.IsKeyDown(key);
    public static bool WasKeyPressed(Key key) => State.WasKeyPressed(key);
    public static IReadOnlyList<string> DroppedFiles => State.DroppedFiles;
    public static GamepadState Gamepad => State.Gamepad;
    public static bool AnyKeyPressed => State.AnyKeyPressed;
    public static bool AnyKeyWentDown => State.AnyKeyWentDown;
}

/// <summary>Where a frame's input comes from: the devices, or a script in tests and demos.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> for the frame that is starting.</summary>
    void ReadFrame(InputState state, ScreenSize screen);
}
