using Boltwork.Platform.UI;
using carsave;

namespace Boltwork.Game.Models;

// The popups of the library and the gallery. Buttons and texts are set by position.
public sealed partial class ModelsManager
{
    public void DisplayLoadConfirmationPopup(ModelInfo modelInfo)
    {
        var popup = Popups.Get(Popups.ConfirmationPopup);
        if (popup == null) return;
        popup.HideOnAnyButton = true;
        popup.HideOnBackButton = true;
        popup.SetButtonLabels("Load", "Cancel")
            .SetTexts(LoadConfirmationText)
            .SetButtonCallbacks(() => LoadCarModel(modelInfo), null)
            .Show();
    }

    /// <summary>A confirmation popup with its second button taken away: one "OK", the message and, when given, what is missing.</summary>
    public static void DisplayNotEnoughPartsError() => DisplayPartsMissing(NotEnoughPartsText);

    /// <summary>The not-enough-parts popup with <paramref name="text"/> (<see cref="MissingPartsText"/>) as its message.</summary>
    public static void DisplayPartsMissing(string text)
    {
        var popup = Popups.Get(Popups.ConfirmationPopup);
        if (popup == null) return;
        popup.HideOnAnyButton = true;
        popup.HideOnBackButton = true;
        if (popup.Buttons.Count > 1) popup.Buttons[1].Owner.SetActive(false);
        popup.SetButtonLabels("OK", "")
            .SetTexts(text)
            .SetButtonCallbacks(null, null)
            .Show();
    }

    /// <summary>A small notice that fades by itself: news that needs no answer (copied, published, voted).</summary>
    public void ShowNotice(string message, NoticeKind kind = NoticeKind.Info) => UiSystem.For(Engine).Notices.Show(message, kind);

    public void DisplayInformationPopup(string message)
    {
        var popup = Popups.Get(Popups.InformationPopup);
        if (popup == null) return;
        popup.HideOnAnyButton = true;
        popup.HideOnBackButton = true;
        popup.SetTexts(message)
            .SetButtonCallbacks(() => popup.Hide())
            .Show();
    }
}
