using carsave;

namespace Boltwork.Game.Building;

/// <summary>
/// What the player had in build mode at one moment: the car's parts (as a model, poses local to the
/// body) and the part being dragged, if any, with its world pose. The inventory needs no record of
/// its own: within a build session every part is either in hand or on the car, so the car decides it.
/// </summary>
public sealed class BuildState
{
    public required ModelData Car { get; init; }
    public SceneObject? DraggedTemplate { get; init; }
    public Vector3 DraggedPosition { get; init; }
    public Quaternion DraggedRotation { get; init; }
}

/// <summary>
/// The undo and redo stacks of one build session. A step is recorded as the state before the change;
/// undoing keeps the present state for redo. A new step forgets what could be redone. The oldest
/// steps fall away beyond <see cref="MaxSteps"/>.
/// </summary>
public sealed class BuildHistory
{
    public const int MaxSteps = 200;

    private readonly LinkedList<BuildState> undo = new();
    private readonly Stack<BuildState> redo = new();

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public int UndoCount => undo.Count;

    public void Record(BuildState before)
    {
        undo.AddLast(before);
        if (undo.Count > MaxSteps) undo.RemoveFirst();
        redo.Clear();
    }

    /// <summary>The state to go back to; <paramref name="present"/> is kept for redo.</summary>
    public BuildState? Undo(BuildState present)
    {
        if (undo.Last == null) return null;
        var state = undo.Last.Value;
        undo.RemoveLast();
        redo.Push(present);
        return state;
    }

    /// <summary>The state to go forward to; <paramref name="present"/> is kept for undo.</summary>
    public BuildState? Redo(BuildState present)
    {
        if (redo.Count == 0) return null;
        undo.AddLast(present);
        return redo.Pop();
    }

    public void Clear()
    {
        undo.Clear();
        redo.Clear();
    }
}
