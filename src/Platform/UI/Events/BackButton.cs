namespace Boltwork.Platform.UI;

/// <summary>
/// The back button (Escape on the desktop, B on a gamepad). The newest popup that hides on it takes
/// it first, then the visible view shown last that hides on it; otherwise every listener of
/// <see cref="Pressed"/> hears it.
/// </summary>
public static class BackButton
{
    private sealed class Listeners
    {
        public Action? Pressed;
    }

    /// <summary>Listeners of the running engine.</summary>
    public static event Action? Pressed
    {
        add => Engine.Current.State<Listeners>().Pressed += value;
        remove => Engine.Current.State<Listeners>().Pressed -= value;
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
        try { Engine.CurrentOrNull?.State<Listeners>().Pressed?.Invoke(); }
        catch (Exception e) { DevLog.Exception(e, "UI"); }
        return false;
    }
}
