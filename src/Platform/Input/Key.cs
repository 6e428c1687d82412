/*
 * Names the keys InputState tracks; the window reports only those paired in RaylibInput's keyMap.
 */
namespace Boltwork.Platform;

/// <summary>The keys the game reacts to.</summary>
public enum Key
{
    /// <summary>
    /// None is the default value, 0, and has no keyMap entry.
    /// </summary>
    None, Escape, Enter, Space, Backspace, Tab,
    Left, Right, Up, Down,
    A, D, S, W, Q, E, R, F, Z, X, C,
    Digit1, Digit2, Digit3, Digit4, F1, F2, F12,
    LeftShift, LeftControl, Delete,
    Y, P, M, V, RightShift, RightControl,
    Home, End, PageUp, PageDown,
    G,
}
