using Boltwork.Game.Building;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>Keeps the undo and redo buttons pressable exactly while there is something to undo or redo.</summary>
internal sealed class HistoryButtons : Component
{
    public BuildSession? session;
    public Button? undo;
    public Button? redo;

    protected override void OnFrame()
    {
        if (!session.Exists()) return;
        if (undo.Exists() && undo!.Interactable != session!.CanUndo) undo.Interactable = session.CanUndo;
        if (redo.Exists() && redo!.Interactable != session!.CanRedo) redo.Interactable = session.CanRedo;
    }
}
