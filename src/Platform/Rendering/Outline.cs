namespace Boltwork.Platform;

/// <summary>
/// Outlines the renderers registered with it in <see cref="OutlineColor"/> and fills them with
/// <see cref="FillColor"/> (usually see-through), over everything the screen cameras drew, so a part
/// stays visible behind others. Switched on and off with <see cref="Component.Enabled"/>; any number
/// of objects can be outlined at once.
/// </summary>
public class Outline : Component
{
    /// <summary>The fill's colour as the fill material names it.</summary>
    public const string FillColorProperty = "_PublicColor";

    // Copies of the object re-point these to the copy's own renderers (the copier remaps lists).
    private readonly List<Renderer> renderers = new();

    public Color4 OutlineColor = Color4.White;
    public Color4 FillColor = Color4.Clear;

    /// <summary>Outline width in pixels.</summary>
    public float Width = 3f;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public void Register(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!renderers.Contains(renderer)) renderers.Add(renderer);
    }

    public void Unregister(Renderer renderer) => renderers.Remove(renderer);

    /// <summary>Registers every renderer on this object and below it, inactive ones included (they are drawn once active).</summary>
    public void RegisterHierarchy()
    {
        foreach (var r in Owner.GetComponentsInChildren<Renderer>(includeInactive: true)) Register(r);
    }

    /// <summary>Sets a colour of the fill by its property name; only <see cref="FillColorProperty"/> exists.</summary>
    public void SetColor(string property, Color4 color)
    {
        if (property != FillColorProperty) throw new ArgumentException($"The outline fill has no colour property '{property}'.", nameof(property));
        FillColor = color;
    }

    public Color4 GetColor(string property) =>
        property == FillColorProperty ? FillColor : throw new ArgumentException($"The outline fill has no colour property '{property}'.", nameof(property));
}
