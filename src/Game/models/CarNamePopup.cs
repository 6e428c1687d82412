using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Models;

/// <summary>
/// The popup that asks what the car is called before it is saved or published: a line to type in,
/// filled with the name it has (or a default), a confirming button and Cancel. Enter (or the
/// gamepad's A) confirms, Escape cancels; an emptied line keeps the name it offered.
/// </summary>
public static class CarNamePopup
{
    public const string PopupName = "CarNamePopup";

    /// <summary>Asks for the name; <paramref name="confirmed"/> gets the cleaned name when the player confirms.</summary>
    public static Popup? Ask(Engine engine, string question, string offered, string confirm, Action<string> confirmed)
    {
        if (!Popups.Has(PopupName)) Popups.Register(PopupName, Template(engine));
        var popup = Popups.Get(PopupName);
        if (popup == null) return null;
        var field = popup.Owner.GetComponentInChildren<TextField>(includeInactive: true)!;
        field.Text = offered;
        field.FocusFirst = true;
        field.onSubmit.RemoveAllListeners();
        field.onSubmit.AddListener(_ => popup.Buttons[0].Press());
        popup.HideOnAnyButton = true;
        popup.HideOnBackButton = true;
        popup.SetTexts(question)
            .SetButtonLabels(confirm, "Cancel")
            .SetButtonCallbacks(() => confirmed(CarName.Clean(field.Text) ?? offered), null)
            .Show();
        return popup;
    }

    private static SceneObject Template(Engine engine)
    {
        var root = Templates.Create(engine, PopupName);
        root.SetActive(false);
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent(new View { Fade = true, Duration = 0.2f, Modal = true });
        var popup = root.AddComponent(new Popup());
        root.AddComponent(new Image { Color = UiTheme.Backdrop, RaycastTarget = true });

        var panel = UiFactory.Panel(root.Node, "panel", new Vector2(620, 290), UiTheme.Panel, UiTheme.Radius);
        panel.BorderColor = UiTheme.Border;
        panel.BorderWidth = 2;
        var question = UiFactory.Label(panel.Node, "message", "", new Vector2(560, 50), 26, TextAlignment.MiddleCenter, UiTheme.Text, new Vector2(0, 96));
        question.Bold = true;
        popup.Texts.Add(question);
        var field = UiFactory.TextField(panel.Node, "name", new Vector2(520, 60), "Name your car", 24, new Vector2(0, 20));
        field.MaxLength = CarName.MaxLength;
        UiFactory.Label(panel.Node, "how", "Type a name, then press Enter", new Vector2(520, 26), 16, TextAlignment.MiddleCenter, UiTheme.TextDim, new Vector2(0, -30));

        var row = UiFactory.Rect(panel.Node, "buttons", new Vector2(560, 64), new Vector2(0, -94));
        row.Owner.AddComponent(new HorizontalLayout { Spacing = 20, MainAlignment = 0.5f });
        popup.Buttons.Add(UiFactory.Button(row.Node, "button 1", "Save", new Vector2(250, 64), color: UiTheme.Good));
        popup.Buttons.Add(UiFactory.Button(row.Node, "button 2", "Cancel", new Vector2(250, 64), color: UiTheme.Secondary));
        return root;
    }
}
