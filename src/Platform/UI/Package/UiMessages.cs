namespace Boltwork.Platform.UI;

/// <summary>
/// Named navigation messages ("ShowModelInfo"): every view of the loaded scenes (hidden ones too)
/// listed for the name shows or hides, and listeners of <see cref="Received"/> hear the name.
/// </summary>
public static class UiMessages
{
    private sealed class Listeners
    {
        public Action<string>? Received;
    }

    /// <summary>Listeners of the running engine.</summary>
    public static event Action<string>? Received
    {
        add => Engine.Current.State<Listeners>().Received += value;
        remove => Engine.Current.State<Listeners>().Received -= value;
    }

    public static void Send(string message, bool animated = true)
    {
        foreach (var view in SceneQuery.All<View>(includeInactive: true))
        {
            if (view.IsDestroyed) continue;
            if (view.HideOnMessages.Contains(message)) view.Hide(animated);
            else if (view.ShowOnMessages.Contains(message)) view.Show(animated);
        }
        try { Engine.CurrentOrNull?.State<Listeners>().Received?.Invoke(message); }
        catch (Exception e) { DevLog.Exception(e, "UI message " + message); }
    }
}
