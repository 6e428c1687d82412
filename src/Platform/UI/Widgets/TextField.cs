namespace Boltwork.Platform.UI;

/// <summary>
/// A line of text the player types into while it has the focus (a press of the pointer gives it the
/// focus): typed characters are added at the end, Backspace takes the last one away, Enter (or the
/// gamepad's A) submits. Its label shows the text with a caret while focused, or the placeholder
/// while empty. The text is cut at <see cref="MaxLength"/> characters as a person counts them.
/// </summary>
public sealed class TextField : Selectable
{
    private string text = "";

    /// <summary>The label that shows the text.</summary>
    public Label? TextLabel;

    /// <summary>Shown, dimmed, while the text is empty.</summary>
    public string Placeholder = "";

    /// <summary>The most characters (text elements, as a person counts them) the text may hold.</summary>
    public int MaxLength = 40;

    public Color4 TextColour = UiTheme.Text;
    public Color4 PlaceholderColour = UiTheme.TextDim;

    public UiEvent<string> onValueChanged = new();

    /// <summary>Enter, or the gamepad's A, while the field has the focus.</summary>
    public UiEvent<string> onSubmit = new();

    private bool caretShown;

    public string Text
    {
        get => text;
        set => Set(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => Set(value ?? "", notify: false);

    public override bool TakesTyping => IsInteractable;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        // Typed text is shown as it is, never read as markup.
        if (TextLabel.Exists()) TextLabel!.RichText = false;
        Show();
    }

    private void Set(string value, bool notify)
    {
        value = Cut(value.ReplaceLineEndings(" "), MaxLength);
        if (value == text) { Show(); return; }
        text = value;
        Show();
        if (notify) onValueChanged.Invoke(text);
    }

    /// <summary>At most <paramref name="max"/> text elements of <paramref name="value"/>.</summary>
    public static string Cut(string value, int max)
    {
        var elements = System.Globalization.StringInfo.GetTextElementEnumerator(value);
        int count = 0;
        while (elements.MoveNext())
        {
            if (++count > max) return value[..elements.ElementIndex];
        }
        return value;
    }

    internal override void TypeInto(InputState input)
    {
        if (!IsInteractable) return;
        var typed = input.TypedText;
        string edited = text;
        if (typed.Length > 0) edited += typed;
        if (input.WasKeyPressed(Key.Backspace) && edited.Length > 0)
        {
            var elements = System.Globalization.StringInfo.ParseCombiningCharacters(edited);
            edited = edited[..elements[^1]];
        }
        input.TakeTypedText();
        input.TakeKeyPress(Key.Backspace);
        if (edited != text) Text = edited;
        else Show();
    }

    public override void Submit()
    {
        if (IsInteractable && IsActiveAndEnabled) onSubmit.Invoke(text);
    }

    /// <summary>The label follows the text, the placeholder and the caret.</summary>
    private void Show()
    {
        if (!TextLabel.Exists()) return;
        bool caret = IsFocusedHere();
        caretShown = caret;
        if (text.Length == 0 && !caret)
        {
            TextLabel!.Text = Placeholder;
            TextLabel.Color = PlaceholderColour;
            return;
        }
        TextLabel!.Color = TextColour;
        TextLabel.Text = caret ? text + "|" : text;
    }

    private bool IsFocusedHere() => UiSystem.Find(Engine)?.Focus.Focused == this;

    protected internal override void OnFrame()
    {
        if (IsFocusedHere() != caretShown) Show();
    }

    protected internal override void OnCopied(CopyMap map)
    {
        onValueChanged = onValueChanged.CopyFor(map);
        onSubmit = onSubmit.CopyFor(map);
    }
}
