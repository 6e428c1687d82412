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

    /// <summary>The text offered when the field takes the focus is replaced by the first character typed (Backspace clears it).</summary>
    public bool ReplaceWhenFocused = true;

    public Color4 TextColour = UiTheme.Text;
    public Color4 OfferedColour = UiTheme.Accent;
    public Color4 PlaceholderColour = UiTheme.TextDim;

    public UiEvent<string> onValueChanged = new();

    /// <summary>Enter, or the gamepad's A, while the field has the focus.</summary>
    public UiEvent<string> onSubmit = new();

    private bool caretShown;
    /// <summary>The text is as it was offered and goes at the first key.</summary>
    private bool offered;
    private bool hadFocus;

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
        NoticeFocus();
        if (!IsInteractable) return;
        var typed = input.TypedText;
        bool backspace = input.WasKeyPressed(Key.Backspace);
        string edited = text;
        if (offered && (typed.Length > 0 || backspace))
        {
            offered = false;
            edited = "";
            backspace = false;
        }
        if (typed.Length > 0) edited += typed;
        if (backspace && edited.Length > 0)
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
        TextLabel!.Color = offered && caret ? OfferedColour : TextColour;
        TextLabel.Text = caret ? text + "|" : text;
    }

    private bool IsFocusedHere() => UiSystem.Find(Engine)?.Focus.Focused == this;

    protected internal override void OnFrame()
    {
        NoticeFocus();
        if (IsFocusedHere() != caretShown) Show();
    }

    /// <summary>Coming into focus, the text is offered whole: typing replaces it.</summary>
    private void NoticeFocus()
    {
        bool focused = IsFocusedHere();
        if (focused && !hadFocus) offered = ReplaceWhenFocused && text.Length > 0;
        if (!focused) offered = false;
        hadFocus = focused;
    }

    protected internal override void OnCopied(CopyMap map)
    {
        onValueChanged = onValueChanged.CopyFor(map);
        onSubmit = onSubmit.CopyFor(map);
    }
}
