using System.Numerics;

namespace Boltwork.Platform;

/// <summary>
/// Input played by a script: tests and demos say where the pointer is, press and release it, hold
/// keys and put fingers down between frames, and each frame reports edges against the last one.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> lastHeld = new();
    private readonly List<Touch> fingers = new();
    private readonly List<string> drops = new();
    private readonly System.Text.StringBuilder typing = new();
    private readonly HashSet<GamepadButton> padHeld = new();
    private readonly HashSet<GamepadButton> padLastHeld = new();
    private bool padConnected;
    private Vector2 padStick;
    private float padLeftTrigger, padRightTrigger;
    private Vector2 pointer;
    private Vector2 lastPointer;
    private bool button;
    private bool lastButton;
    private bool tapPending;
    private float wheel;

    public Vector2 Pointer => pointer;

    public ScriptedInput MoveTo(Vector2 position) { pointer = position; return this; }
    public ScriptedInput MoveTo(float x, float y) => MoveTo(new Vector2(x, y));
    public ScriptedInput Press() { button = true; return this; }
    public ScriptedInput Release() { button = false; return this; }

    /// <summary>A press and a release that both fall into the next frame.</summary>
    public ScriptedInput Tap() { tapPending = true; return this; }

    public ScriptedInput Hold(Key key) { held.Add(key); return this; }
    public ScriptedInput Let(Key key) { held.Remove(key); return this; }
    public ScriptedInput Scroll(float notches) { wheel += notches; return this; }

    /// <summary>Characters typed, reported in the next frame (a text field takes them).</summary>
    public ScriptedInput Type(string text) { typing.Append(text); return this; }

    /// <summary>A file dropped onto the window, reported in the next frame.</summary>
    public ScriptedInput DropFile(string path) { drops.Add(path); return this; }

    /// <summary>Plugs a gamepad in (or out) with its stick and triggers as given.</summary>
    public ScriptedInput SetGamepad(bool connected, Vector2 stick = default, float leftTrigger = 0f, float rightTrigger = 0f)
    {
        padConnected = connected;
        padStick = stick;
        padLeftTrigger = leftTrigger;
        padRightTrigger = rightTrigger;
        if (!connected) padHeld.Clear();
        return this;
    }

    public ScriptedInput HoldButton(GamepadButton button) { padHeld.Add(button); return this; }
    public ScriptedInput LetButton(GamepadButton button) { padHeld.Remove(button); return this; }

    /// <summary>Sets the fingers on the screen for the next frame (for pinches).</summary>
    public ScriptedInput SetTouches(params Touch[] touches)
    {
        fingers.Clear();
        fingers.AddRange(touches);
        return this;
    }

    public void ReadFrame(InputState state, ScreenSize screen)
    {
        state.ClearEdges();
        state.PointerDelta = pointer - lastPointer;
        state.PointerPosition = pointer;
        if (tapPending)
        {
            state.PointerPressed = state.PointerReleased = true;
            state.PointerDown = false;
            tapPending = false;
        }
        else
        {
            state.PointerDown = button;
            state.PointerPressed = button && !lastButton;
            state.PointerReleased = !button && lastButton;
        }
        state.Wheel = wheel;
        wheel = 0;
        state.keysDown.Clear();
        foreach (var k in held)
        {
            state.keysDown.Add(k);
            if (!lastHeld.Contains(k)) state.keysPressed.Add(k);
        }
        foreach (var k in lastHeld)
            if (!held.Contains(k)) state.keysReleased.Add(k);
        state.touchList.Clear();
        state.touchList.AddRange(fingers);
        lastHeld.Clear();
        // Key by key: UnionWith walks the set through a boxed enumerator, an allocation every frame.
        foreach (var k in held) lastHeld.Add(k);
        lastButton = button;
        lastPointer = pointer;
        state.droppedFileList.AddRange(drops);
        drops.Clear();
        state.typed.Append(typing);
        typing.Clear();
        ReadGamepad(state.Gamepad);
        state.AnyKeyWentDown = state.keysPressed.Count > 0;
    }

    private void ReadGamepad(GamepadState pad)
    {
        if (!padConnected)
        {
            if (pad.Connected) pad.Disconnect();
            padLastHeld.Clear();
            return;
        }
        pad.Connected = true;
        pad.Name = "Scripted gamepad";
        pad.LeftStick = padStick;
        pad.LeftTrigger = padLeftTrigger;
        pad.RightTrigger = padRightTrigger;
        pad.down.Clear();
        foreach (var b in padHeld)
        {
            pad.down.Add(b);
            if (!padLastHeld.Contains(b)) pad.pressed.Add(b);
        }
        padLastHeld.Clear();
        foreach (var b in padHeld) padLastHeld.Add(b);
    }
}
