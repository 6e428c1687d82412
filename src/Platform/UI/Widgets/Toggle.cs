/*
 * Clicks, submits, the property and the silent setter all change the state through Set, which may
 * refuse to empty the group, switches the other members off, updates the checkmark and raises the
 * event last. The group counts this toggle as a member only from OnEnable to OnDisable.
 */
namespace Boltwork.Platform.UI;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on. <see cref="Checkmark"/> shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public Graphic? Checkmark;
    public ToggleGroup? Group;
    public UiEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        // Set returns early on an unchanged value, so the checkmark's starting state has to be
        // applied here.
        ShowCheckmark();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Group?.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Group?.Remove(this);
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // A group that may not be empty keeps its last toggle on.
        if (!value && Group != null && !Group.AllowSwitchOff && Group.IsOnlyOn(this)) return;
        isOn = value;
        // Runs after isOn is stored, so listeners on the toggles going off already see this one
        // on; their events precede its own.
        if (value) Group?.TurnOthersOff(this, notify);
        ShowCheckmark();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (Checkmark.Exists()) Checkmark!.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable) IsOn = !isOn;
    }

    public override void Submit()
    {
        if (IsInteractable && IsActiveAndEnabled) IsOn = !isOn;
    }

    protected internal override void OnCopied(CopyMap map) => onValueChanged = onValueChanged.CopyFor(map);
}
