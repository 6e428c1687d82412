using Boltwork.Game.Building;
using Boltwork.Platform.UI;



namespace Boltwork.Game.Content;

/// <summary>Keeps the undo and redo buttons pressable exactly while there is something to undo or redo.</summary>
internal sealed class HistoryButtons : Component
{
    public CarBuilder? builder;
    public Button? undo;
    public Button? redo;

    protected override void OnFrame()
    {
        if (!builder.Exists()) return;
        if (undo.Exists() && undo!.Interactable != builder!.CanUndo) undo.Interactable = builder.CanUndo;
        if (redo.Exists() && redo!.Interactable != builder!.CanRedo) redo.Interactable = builder.CanRedo;
    }
}
