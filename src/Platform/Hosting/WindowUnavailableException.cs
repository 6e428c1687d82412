namespace Boltwork.Platform;

/// <summary>
/// The display would not give the game a window with a working OpenGL context (no OpenGL 3.3, a
/// display that refuses connections). The windowing library's own reason is in its log above.
/// </summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }

    public WindowUnavailableException() { }

    public WindowUnavailableException(string message, Exception inner) : base(message, inner) { }
}
