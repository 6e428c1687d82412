using System.Numerics;
using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>
/// Mouse, keyboard and touch from the window. The mouse is the primary pointer; on a touch screen
/// the first touch is. The wheel stands in for a pinch where there is no second finger.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key key, KeyboardKey raylib)[] keyMap =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.S, KeyboardKey.S), (Key.W, KeyboardKey.W),
        (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E), (Key.R, KeyboardKey.R), (Key.F, KeyboardKey.F),
        (Key.Z, KeyboardKey.Z), (Key.X, KeyboardKey.X), (Key.C, KeyboardKey.C),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F12, KeyboardKey.F12),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl), (Key.Delete, KeyboardKey.Delete),
        (Key.Y, KeyboardKey.Y), (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M), (Key.V, KeyboardKey.V),
        (Key.RightShift, KeyboardKey.RightShift), (Key.RightControl, KeyboardKey.RightControl),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.G, KeyboardKey.G),
    };

    private static readonly (GamepadButton button, Raylib_cs.GamepadButton raylib)[] padMap =
    {
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.PadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.PadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.PadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.PadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    /// <summary>Stick movement below this counts as none: worn sticks rest a little off centre.</summary>
    private const float StickDeadZone = 0.15f;

    private static readonly Dictionary<KeyboardKey, Key> keyOfRaylibKey = keyMap.ToDictionary(pair => pair.raylib, pair => pair.key);

    private readonly Dictionary<int, Vector2> lastTouchPositions = new();
    private readonly List<Key> tappedKeys = new();
    private Vector2 lastPointer;

    /// <summary>
    /// Whether the devices said anything since the last poll of events: a key or button pressed or
    /// released, the pointer moved, the wheel turned, a touch, the window resized. The next frame
    /// reads it as usual.
    /// </summary>
    public bool AnythingArrived()
    {
        TakeTappedKeys();
        if (tappedKeys.Count > 0) return true;
        if (Raylib.GetTouchPointCount() > 0 || Raylib.GetMouseWheelMove() != 0 || Raylib.IsWindowResized()) return true;
        if (Raylib.GetMousePosition() != lastPointer) return true;
        foreach (var button in new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle })
            if (Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonReleased(button)) return true;
        foreach (var (_, raylib) in keyMap)
            if (Raylib.IsKeyPressed(raylib) || Raylib.IsKeyReleased(raylib)) return true;
        return false;
    }

    public void ReadFrame(InputState state, ScreenSize screen)
    {
        state.ClearEdges();
        int touchCount = Raylib.GetTouchPointCount();
        state.touchList.Clear();
        var seen = new HashSet<int>();
        for (int i = 0; i < touchCount; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            seen.Add(id);
            var phase = lastTouchPositions.TryGetValue(id, out var last) ? (last == p ? TouchPhase.Stationary : TouchPhase.Moved) : TouchPhase.Began;
            state.touchList.Add(new Touch(id, p, phase == TouchPhase.Began ? Vector2.Zero : p - last, phase));
            lastTouchPositions[id] = p;
        }
        foreach (var id in lastTouchPositions.Keys.Where(k => !seen.Contains(k)).ToList()) lastTouchPositions.Remove(id);

        var pointer = Raylib.GetMousePosition();
        state.PointerPosition = pointer;
        state.PointerDelta = pointer - lastPointer;
        lastPointer = pointer;
        state.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        state.Wheel = Raylib.GetMouseWheelMove();

        state.keysDown.Clear();
        foreach (var (key, raylib) in keyMap)
        {
            if (Raylib.IsKeyDown(raylib)) state.keysDown.Add(key);
            if (Raylib.IsKeyPressed(raylib)) state.keysPressed.Add(key);
            if (Raylib.IsKeyReleased(raylib)) state.keysReleased.Add(key);
        }
        TakeTappedKeys();
        foreach (var key in tappedKeys) state.keysPressed.Add(key);
        tappedKeys.Clear();
        ReadTypedText(state);
        ReadDroppedFiles(state);
        ReadGamepad(state.Gamepad);
        state.AnyKeyWentDown = state.keysPressed.Count > 0;
    }

    /// <summary>
    /// Keeps the presses of the window's queue. A key pressed and let go between two polls of
    /// events (a quick tap while a slow frame was drawn) leaves its down state as it was, so only the
    /// queue still holds it; the queue is emptied by the next poll, so what it holds is kept here
    /// until the frame reads it.
    /// </summary>
    private void TakeTappedKeys()
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (keyOfRaylibKey.TryGetValue((KeyboardKey)code, out var key)) tappedKeys.Add(key);
    }

    /// <summary>The characters of this frame's key presses, as the layout made them; control characters are left out.</summary>
    private static void ReadTypedText(InputState state)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7f || c > 0x10ffff || (c >= 0xd800 && c <= 0xdfff)) continue;
            state.typed.Append(char.ConvertFromUtf32(c));
        }
    }

    private static unsafe void ReadDroppedFiles(InputState state)
    {
        if (!Raylib.IsFileDropped()) return;
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var path = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
                if (!string.IsNullOrEmpty(path)) state.droppedFileList.Add(path);
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    private static void ReadGamepad(GamepadState pad)
    {
        const int first = 0;
        if (!Raylib.IsGamepadAvailable(first))
        {
            // Also empties the name, so the next pad to connect has its own name read.
            if (pad.Connected) pad.Disconnect();
            return;
        }
        pad.Connected = true;
        if (pad.Name.Length == 0) pad.Name = Raylib.GetGamepadName_(first) ?? "Gamepad";
        // Raylib's stick y grows downwards; negating it makes up positive.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(first, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(first, GamepadAxis.LeftY));
        // The dead zone is round, not per axis: (0.1, 0.1) has length 0.14 and becomes zero, while
        // (0.12, 0.12) at 0.17 passes through unscaled.
        pad.LeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
        // Triggers rest at -1 and reach 1 fully pulled.
        pad.LeftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(first, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        // A half-pulled reading of 0 gives (0 + 1) * 0.5 = 0.5.
        pad.RightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(first, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        // Only held buttons need clearing here; ReadFrame's ClearEdges has already emptied the
        // pressed set.
        pad.down.Clear();
        foreach (var (button, raylib) in padMap)
        {
            if (Raylib.IsGamepadButtonDown(first, raylib)) pad.down.Add(button);
            if (Raylib.IsGamepadButtonPressed(first, raylib)) pad.pressed.Add(button);
        }
    }
}
