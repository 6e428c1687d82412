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
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public ControlColors Colors = ControlColors.Default;
    /// <summary>Draw the whole control (caption included) at half opacity while it is disabled.</summary>
    public bool DimWhenDisabled = true;

    internal bool groupsAllowInteraction = true;
    private bool hovered;
    private bool pressed;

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
        !IsInteractable ? ControlState.Disabled : pressed ? ControlState.Pressed : hovered ? ControlState.Hover : ControlState.Normal;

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

    public virtual void OnPointerDown(PointerEventData data) { if (IsInteractable) pressed = true; }
    public virtual void OnPointerUp(PointerEventData data) => pressed = false;
    public virtual void OnPointerEnter(PointerEventData data) => hovered = true;
    public virtual void OnPointerExit(PointerEventData data) => hovered = false;
}
