/*
 * Builds the two stock popups as inactive object trees that serve as templates and are not shown
 * themselves. `Popups.Get` calls in here when a name is not registered yet, keeps the result and
 * copies it for each popup asked for. Callers then address texts and buttons by their place in the
 * `Popup` lists filled here.
 */
using System.Numerics;

namespace Boltwork.Platform.UI;

/// <summary>The built-in popup templates: a dimmed backdrop, a panel with a message and one or two buttons.</summary>
internal static class PopupTemplates
{
    /// <summary>
    /// Null for any other name makes `Popups.Get` log a warning and return null.
    /// </summary>
    public static SceneObject? Build(string name) => name switch
    {
        Popups.ConfirmationPopup => Make(name, "OK", "Cancel"),
        Popups.InformationPopup => Make(name, "OK"),
        _ => null,
    };

    private static SceneObject Make(string name, params string[] captions)
    {
        var root = Templates.Create(name);
        root.SetActive(false);
        root.AddComponent<UiRect>().Stretch();
        // `Popup.View` finds this view on the root; without it, it would add one lacking these
        // settings.
        var view = root.AddComponent(new View { Fade = true, Duration = 0.2f, Modal = true });
        var popup = root.AddComponent(new Popup());
        root.AddComponent(new Image { Color = UiTheme.Backdrop, RaycastTarget = true });
        _ = view;

        var panel = UiFactory.Panel(root.Node, "panel", new Vector2(620, 300), UiTheme.Panel, UiTheme.Radius);
        panel.BorderColor = UiTheme.Border;
        panel.BorderWidth = 2;
        var message = UiFactory.Label(panel.Node, "message", "", new Vector2(560, 170), 26, TextAlignment.MiddleCenter, UiTheme.Text, new Vector2(0, 40));
        popup.Texts.Add(message);

        var row = UiFactory.Rect(panel.Node, "buttons", new Vector2(560, 64), new Vector2(0, -90));
        // Centred, so a popup whose caller hides a button keeps the other in the middle.
        row.Owner.AddComponent(new HorizontalLayout { Spacing = 20, MainAlignment = 0.5f });
        // Two buttons and the spacing take 250 + 20 + 250 = 520 of the row's 560.
        float width = captions.Length == 1 ? 240 : 250;
        for (int i = 0; i < captions.Length; i++)
        {
            var b = UiFactory.Button(row.Node, "button " + (i + 1), captions[i], new Vector2(width, 64), color: i == 0 ? UiTheme.Accent : UiTheme.Secondary);
            // List order fixes the callback index: 0 is OK, 1 is Cancel.
            popup.Buttons.Add(b);
        }
        return root;
    }
}
