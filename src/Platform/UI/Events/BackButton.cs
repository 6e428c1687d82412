namespace Boltwork.Platform;

/// <summary>
/// The back button (Escape on the desktop). The top-most popup that hides on it takes it first;
/// otherwise every listener of <see cref="Pressed"/> hears it.
/// </summary>
public static class BackButton
{
    public static event Action? Pressed;

    /// <summary>Presses the back button (the UI does this for Escape).</summary>
    public static void Press()
    {
        if (Popups.HideTopOnBackButton()) return;
        try { Pressed?.Invoke(); }
        catch (Exception e) { DevLog.Exception(e, "UI"); }
    }
}
