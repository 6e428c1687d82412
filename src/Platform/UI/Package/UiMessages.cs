namespace Boltwork.Platform.UI;

/// <summary>
/// Named navigation messages ("ShowModelInfo"): every view of the loaded scenes (hidden ones too)
/// listed for the name shows or hides, and listeners of <see cref="Received"/> hear the name.
/// </summary>
public static class UiMessages
{
    /// <summary>Listeners of the engine at work in this flow.</summary>
    public static event Action<string>? Received
    {
        add => Engine.Current.UiListeners.MessageReceived += value;
        remove => Engine.Current.UiListeners.MessageReceived -= value;
    }

    public static void Send(string message, bool animated = true)
    {
        foreach (var view in SceneQuery.All<View>(includeInactive: true))
        {
            if (view.IsDestroyed) continue;
            if (view.HideOnMessages.Contains(message)) view.Hide(animated);
            else if (view.ShowOnMessages.Contains(message)) view.Show(animated);
        }
        try { Engine.CurrentOrNull?.UiListeners.MessageReceived?.Invoke(message); }
        catch (Exception e) { DevLog.Exception(e, "UI message " + message); }
    }
}
