namespace Boltwork.Platform.UI;

/// <summary>
/// One shown copy of a named popup template. Its buttons and texts are addressed by position
/// (first, second, ...) in the order the template lists them.
/// </summary>
public sealed class Popup : Component
{
    /// <summary>The popup's buttons, in order; each shows its first label as its caption.</summary>
    public List<Button> Buttons = new();
    /// <summary>The popup's texts (messages, titles), in order.</summary>
    public List<Label> Texts = new();
    /// <summary>Any button hides the popup after its callback.</summary>
    public bool HideOnAnyButton = true;
    /// <summary>The back button (Escape) hides the popup when it is the top-most one.</summary>
    public bool HideOnBackButton = true;

    [NotCopied] public string PopupName = "";
    private readonly List<Action?> callbacks = new();
    private bool wired;

    public View View => Owner.GetComponent<View>() ?? Owner.AddComponent<View>();

    public bool IsVisible => Owner.Exists() && View.IsVisible;

    /// <summary>Sets the captions of the buttons, first to last; extra captions are ignored.</summary>
    public Popup SetButtonLabels(params string[] labels)
    {
        for (int i = 0; i < labels.Length && i < Buttons.Count; i++)
        {
            var label = Buttons[i].Owner.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) label.Text = labels[i];
        }
        return this;
    }

    /// <summary>Sets the texts, first to last; extra texts are ignored.</summary>
    public Popup SetTexts(params string[] texts)
    {
        for (int i = 0; i < texts.Length && i < Texts.Count; i++) Texts[i].Text = texts[i];
        return this;
    }

    /// <summary>
    /// Marks the button at <paramref name="index"/> as one that throws something away: it turns the
    /// colour of danger, and the focus starts on the first other button, so Enter never deletes by habit.
    /// </summary>
    public Popup SetDestructive(int index)
    {
        bool safeChosen = false;
        for (int i = 0; i < Buttons.Count; i++)
        {
            bool safe = i != index && !safeChosen && Buttons[i].Owner.ActiveSelf;
            Buttons[i].FocusFirst = safe;
            safeChosen |= safe;
        }
        if (index >= 0 && index < Buttons.Count && Buttons[index].TargetGraphic is Image face) face.Color = UiTheme.Danger;
        return this;
    }

    /// <summary>Sets what each button does, first to last (null: nothing beyond the hiding rule).</summary>
    public Popup SetButtonCallbacks(params Action?[] actions)
    {
        Wire();
        callbacks.Clear();
        callbacks.AddRange(actions);
        return this;
    }

    public Popup Show(bool animated = true)
    {
        Wire();
        // Its object comes to life first, so the view plays its show from there; it is on top from now.
        Owner.SetActive(true);
        View.Show(animated);
        View.MarkShown();
        return this;
    }

    /// <summary>Hides the popup; its copy is destroyed once the hide animation ends.</summary>
    public void Hide(bool animated = true)
    {
        if (!Owner.Exists()) return;
        View.Hide(animated);
    }

    private void Wire()
    {
        if (wired) return;
        wired = true;
        View.HideFinished += () => { if (Owner.Exists()) Owner.Destroy(); };
        for (int i = 0; i < Buttons.Count; i++)
        {
            int index = i;
            Buttons[i].onClick.AddListener(() => OnButton(index));
        }
    }

    private void OnButton(int index)
    {
        if (!View.IsVisible) return;
        var action = index < callbacks.Count ? callbacks[index] : null;
        try { action?.Invoke(); }
        catch (Exception e) { DevLog.Exception(e, "popup " + PopupName); }
        if (HideOnAnyButton) Hide();
    }
}
