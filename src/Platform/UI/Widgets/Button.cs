namespace Boltwork.Platform.UI;

/// <summary>A control that calls <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable) onClick.Invoke();
    }

    /// <summary>Acts as if the player clicked (keyboard shortcuts, scripted players).</summary>
    public void Press()
    {
        if (IsInteractable && IsActiveAndEnabled) onClick.Invoke();
    }

    public override void Submit() => Press();

    protected internal override void OnCopied(CopyMap map) => onClick = onClick.CopyFor(map);
}
