namespace Boltwork.Platform.UI;

/// <summary>
/// The back button (Escape on the desktop, B on a gamepad). The newest popup that hides on it takes
/// it first, then the visible view shown last that hides on it; otherwise every listener of
/// <see cref="Pressed"/> hears it.
/// </summary>
public static class BackButton
{
    /// <summary>Listeners of the engine at work in this flow.</summary>
    public static event Action? Pressed
    {
        add => Engine.Current.UiListeners.BackPressed += value;
        remove => Engine.Current.UiListeners.BackPressed -= value;
    }

    /// <summary>Presses the back button (the UI does this for Escape); true when a popup or a view took it.</summary>
    public static bool Press()
    {
        if (Popups.HideTopOnBackButton()) return true;
        if (Engine.HasCurrent)
        {
            View? last = null;
            foreach (var v in SceneQuery.All<View>())
                if (v.HideOnBackButton && v.IsVisible && v.IsActiveAndEnabled && (last == null || v.ShownAt >= last.ShownAt)) last = v;
            if (last != null) { last.Hide(); return true; }
        }
        try { Engine.CurrentOrNull?.UiListeners.BackPressed?.Invoke(); }
        catch (Exception e) { DevLog.Exception(e, "UI"); }
        return false;
    }
}

/// <summary>One run's listeners of the back button and of the named navigation messages.</summary>
internal sealed class UiListeners
{
    public Action? BackPressed;
    public Action<string>? MessageReceived;
}
