namespace Boltwork.Platform.UI;

/// <summary>
/// Named popups. A popup is made from its template (registered by name; "ConfirmationPopup" with two
/// buttons and "InformationPopup" with one exist from the start), placed on a canvas above every
/// other, filled by the caller and then shown.
/// </summary>
public static class Popups
{
    public const string ConfirmationPopup = "ConfirmationPopup";
    public const string InformationPopup = "InformationPopup";
    /// <summary>The sort order of the popups' canvas: above every screen.</summary>
    public const int CanvasSortOrder = 1000;

    private sealed class Registry
    {
        public readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
        public readonly List<Popup> Open = new();
        public SceneObject? Canvas;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Registry> registries = new();

    private static Registry Current => registries.GetValue(Engine.Current, _ => new Registry());

    /// <summary>Registers (or replaces) a popup template. Its root carries a <see cref="Popup"/>.</summary>
    public static void Register(string name, SceneObject template)
    {
        if (template.GetComponent<Popup>() == null) throw new ArgumentException("A popup template carries a Popup component on its root.", nameof(template));
        // Copies start inactive, so their views come to life in Show and play the show animation.
        if (template.ActiveSelf) template.SetActive(false);
        Current.Templates[name] = template;
    }

    public static bool Has(string name) => Current.Templates.ContainsKey(name) || name is ConfirmationPopup or InformationPopup;

    /// <summary>A fresh copy of the named popup, not yet shown; null (and a warning) for an unknown name.</summary>
    public static Popup? Get(string name)
    {
        var registry = Current;
        if (!registry.Templates.TryGetValue(name, out var template))
        {
            template = PopupTemplates.Build(name);
            if (template == null)
            {
                DevLog.Warning($"No popup is named '{name}'.");
                return null;
            }
            if (template.ActiveSelf) template.SetActive(false);
            registry.Templates[name] = template;
        }
        var canvas = PopupCanvas(registry);
        var copy = ObjectCopier.Copy(template, canvas.Node, keepWorldPlacement: false);
        var popup = copy.GetComponent<Popup>()!;
        popup.PopupName = name;
        registry.Open.RemoveAll(p => !p.Owner.Exists());
        registry.Open.Add(popup);
        return popup;
    }

    /// <summary>Makes and shows the named popup (set its texts and callbacks on the result).</summary>
    public static Popup? Show(string name, bool animated = true) => Get(name)?.Show(animated);

    /// <summary>The popups on screen, oldest first.</summary>
    public static List<Popup> Visible
    {
        get
        {
            var registry = Current;
            registry.Open.RemoveAll(p => !p.Owner.Exists());
            return registry.Open.Where(p => p.IsVisible).ToList();
        }
    }

    /// <summary>Hides the newest visible popup that hides on the back button; false if none did.</summary>
    internal static bool HideTopOnBackButton()
    {
        if (!Engine.HasCurrent) return false;
        var visible = Visible;
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            if (!visible[i].HideOnBackButton) continue;
            visible[i].Hide();
            return true;
        }
        return false;
    }

    private static SceneObject PopupCanvas(Registry registry)
    {
        if (registry.Canvas.Exists() && registry.Canvas!.Scene.IsLive) return registry.Canvas;
        var obj = new SceneObject("popups");
        obj.AddComponent(new Canvas { SortOrder = CanvasSortOrder });
        registry.Canvas = obj;
        return obj;
    }
}
