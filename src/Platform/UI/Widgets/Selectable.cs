namespace Boltwork.Platform.UI;

/// <summary>The look of a control in one of its states: a tint for its target graphic.</summary>
public record struct ControlColors(Color4 Normal, Color4 Hover, Color4 Pressed, Color4 Disabled)
{
    public static readonly ControlColors Default = new(
        Color4.White, new Color4(0.92f, 0.92f, 0.92f), new Color4(0.78f, 0.78f, 0.78f), new Color4(0.8f, 0.8f, 0.8f));
}

public enum ControlState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A control the player can press: it knows whether the pointer is over it or pressing it and tints
/// its <see cref="TargetGraphic"/> accordingly. Not interactable (itself or a group above) means disabled.
/// The keyboard and the gamepad reach it through the UI's focus (<see cref="UiFocus"/>): the focused
/// control looks hovered while the focus shows, and Enter, Space or the gamepad's A submit it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public ControlColors Colors = ControlColors.Default;
    /// <summary>Draw the whole control (caption included) at half opacity while it is disabled.</summary>
    public bool DimWhenDisabled = true;
    /// <summary>Tab, the arrows and the gamepad may bring the focus here.</summary>
    public bool Focusable = true;
    /// <summary>Takes the focus when the screen or dialog it is on opens (the safe or the main choice).</summary>
    public bool FocusFirst;

    internal bool groupsAllowInteraction = true;
    private bool hovered;
    private bool pressed;
    /// <summary>Set by the focus while it shows on this control.</summary>
    internal bool focusShown;

    internal override void Attached()
    {
        if (Owner.GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
    }

    protected internal override void OnCreate() => TargetGraphic ??= Owner.GetComponent<Graphic>();

    protected internal override void OnEnable() => UiSystem.For(Engine).selectables.Add(this);

    protected internal override void OnDisable()
    {
        UiSystem.Find(Engine)?.selectables.Remove(this);
        hovered = pressed = false;
        UpdateLook();
    }

    /// <summary>Interactable, and no group above forbids it.</summary>
    public bool IsInteractable => Interactable && groupsAllowInteraction;

    public ControlState State =>
        !IsInteractable ? ControlState.Disabled : pressed ? ControlState.Pressed : hovered || focusShown ? ControlState.Hover : ControlState.Normal;

    internal void UpdateLook()
    {
        if (!TargetGraphic.Exists()) return;
        TargetGraphic!.Tint = State switch
        {
            ControlState.Disabled => Colors.Disabled,
            ControlState.Pressed => Colors.Pressed,
            ControlState.Hover => Colors.Hover,
            _ => Colors.Normal,
        };
    }

    /// <summary>The keyboard's Enter or Space, or the gamepad's A, on the focused control.</summary>
    public virtual void Submit() { }

    /// <summary>Left (-1) or right (+1) on the focused control; true when the control used it (a slider moves).</summary>
    public virtual bool Adjust(int direction) => false;

    /// <summary>The control takes typed text and the editing keys while it has the focus (a text field).</summary>
    public virtual bool TakesTyping => false;

    /// <summary>Called each frame the control has the focus and takes typing, with the frame's input.</summary>
    internal virtual void TypeInto(InputState input) { }

    public virtual void OnPointerDown(PointerEventData data) { if (IsInteractable) pressed = true; }
    public virtual void OnPointerUp(PointerEventData data) => pressed = false;
    public virtual void OnPointerEnter(PointerEventData data) => hovered = true;
    public virtual void OnPointerExit(PointerEventData data) => hovered = false;
}
