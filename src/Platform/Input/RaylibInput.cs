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
    };

    private readonly Dictionary<int, Vector2> lastTouchPositions = new();
    private Vector2 lastPointer;

    /// <summary>
    /// Whether the devices said anything since the last poll of events: a key or button pressed or
    /// released, the pointer moved, the wheel turned, a touch, the window resized. The next frame
    /// reads it as usual.
    /// </summary>
    public bool AnythingArrived()
    {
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
        state.touches.Clear();
        var seen = new HashSet<int>();
        for (int i = 0; i < touchCount; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            seen.Add(id);
            var phase = lastTouchPositions.TryGetValue(id, out var last) ? (last == p ? TouchPhase.Stationary : TouchPhase.Moved) : TouchPhase.Began;
            state.touches.Add(new Touch(id, p, phase == TouchPhase.Began ? Vector2.Zero : p - last, phase));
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
    }
}
