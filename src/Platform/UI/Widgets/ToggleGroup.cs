namespace Boltwork.Platform.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;
    private readonly List<Toggle> toggles = new();

    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.IsOn);

    internal void Add(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.IsOn && toggles.All(o => o == t || !o.IsOn);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            // Turning a member off here is allowed: another one is on.
            if (notify) { AllowSwitchOffOnce(() => t.IsOn = false); }
            else AllowSwitchOffOnce(() => t.SetIsOnWithoutNotify(false));
        }
    }

    private void AllowSwitchOffOnce(Action a)
    {
        bool was = AllowSwitchOff;
        AllowSwitchOff = true;
        try { a(); }
        finally { AllowSwitchOff = was; }
    }
}
