namespace Boltwork.Platform.UI;

/// <summary>
/// Settings for a whole branch of the UI: its opacity, whether its controls react, and whether it
/// catches the pointer at all. Views fade by changing <see cref="Alpha"/>.
/// </summary>
public sealed class UiGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// <summary>Clips the drawing and the pointer hits of everything below it to its rectangle (scroll viewports).</summary>
public sealed class RectMask : Component
{
    internal override void Attached()
    {
        if (Owner.GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
    }
}
