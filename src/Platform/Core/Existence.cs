using System.Diagnostics.CodeAnalysis;

namespace Boltwork.Platform;

/// <summary>
/// The one rule for references that may point at something destroyed: test them with
/// <c>x.Exists()</c>, never with <c>== null</c> alone. A destroyed object, node or component
/// (and a component whose object is destroyed) reads as empty.
/// </summary>
public static class Existence
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj.IsDestroyed;
    public static bool Exists([NotNullWhen(true)] this Node? node) => node != null && !node.Owner.IsDestroyed;
    public static bool Exists([NotNullWhen(true)] this Component? component) => component != null && !component.IsDestroyed;

    /// <summary>The reference itself, or null when it is destroyed.</summary>
    public static T? OrNull<T>(this T? obj) where T : class => obj switch
    {
        SceneObject o => o.IsDestroyed ? null : obj,
        Node n => n.Owner.IsDestroyed ? null : obj,
        Component c => c.IsDestroyed ? null : obj,
        _ => obj,
    };
}
