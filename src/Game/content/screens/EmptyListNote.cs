/*
 * Shows a dim text over a row of model tiles while the row holds none, and keeps it down while a
 * loading sign is up, so that a list still on its way is not called empty.
 */
using Boltwork.Game.Persistence;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>A line of text in an empty row of model tiles, telling the player how to fill it.</summary>
internal sealed class EmptyListNote : Component
{
    public Node? content;
    public SceneObject? hideWhileShown;

    public static void Add(Node panel, Node content, string text, SceneObject? loadingSign = null)
    {
        var note = ScreenKit.Text(panel, "empty note", text, new Vector2(700, 40), 22, colour: UiTheme.TextDim).At(ScreenKit.Centre, new Vector2(0, -20), new Vector2(700, 40));
        // The component sits on the panel rather than on the note, so switching the note off does
        // not stop the check that brings it back.
        panel.Owner.AddComponent(new EmptyListNote { content = content, hideWhileShown = note.Owner, loadingSignOf = loadingSign });
    }

    public SceneObject? loadingSignOf;

    protected override void OnFrame()
    {
        if (content == null || hideWhileShown == null) return;
        bool loading = loadingSignOf.Exists() && loadingSignOf!.ActiveSelf;
        bool empty = content.Owner.GetComponentInChildren<ModelSelector>() == null;
        bool show = empty && !loading;
        if (hideWhileShown.ActiveSelf != show) hideWhileShown.SetActive(show);
    }
}
