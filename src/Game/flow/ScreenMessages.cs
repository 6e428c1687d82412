namespace Boltwork.Game;

/// <summary>Named messages to the screens, until the UI package's own message hub carries them.</summary>
internal static class ScreenMessages
{
    public static event Action<string>? Sent;

    public static void Send(string message) => Sent?.Invoke(message);
}
