namespace Boltwork.Game.Building;

/// <summary>
/// One part as the history knows it, across its removals and returns: its template, its pose on the
/// body (parts never move on the body while building) and the copy that stands for it now, if any.
/// </summary>
internal sealed class PartRecord
{
    public required SceneObject Template { get; init; }
    public required Vector3 LocalPosition { get; init; }
    public required Quaternion LocalRotation { get; init; }
    public SceneObject? Live { get; set; }
}

/// <summary>A part that went onto the body (appended) or came off it from <paramref name="Index"/>.</summary>
internal readonly record struct PartChange(PartRecord Part, bool Added, int Index);

/// <summary>The part in the player's hand: its template and world pose.</summary>
internal readonly record struct HeldPart(SceneObject Template, Vector3 Position, Quaternion Rotation);

/// <summary>
/// One step of the player's, as what it changed: the parts it put on and took off, in order, and
/// what was in hand and where the body stood on each side of it. Undoing takes the changes back in
/// reverse; redoing makes them again. Both cost what the step changed, whatever the car's size.
/// </summary>
internal sealed class BuildStep
{
    public readonly List<PartChange> Changes = new();
    public HeldPart? HeldBefore { get; set; }
    public HeldPart? HeldAfter { get; set; }
    public Vector3 BodyBefore { get; set; }
    public Vector3 BodyAfter { get; set; }
}

/// <summary>
/// The undo and redo stacks of one build session. A new step forgets what could be redone; beyond
/// <see cref="MaxSteps"/> the oldest steps fall away, the newest always stays.
/// </summary>
internal sealed class BuildHistory
{
    public const int MaxSteps = 200;

    private readonly LinkedList<BuildStep> undo = new();
    private readonly Stack<BuildStep> redo = new();

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public int UndoCount => undo.Count;

    /// <summary>The step that changes made now belong to, or null before the first.</summary>
    public BuildStep? Latest => undo.Last?.Value;

    public void Record(BuildStep step)
    {
        PushUndo(step);
        redo.Clear();
    }

    /// <summary>A change made outside any new step: what could be redone no longer follows from the present.</summary>
    public void ForgetRedo() => redo.Clear();

    public BuildStep? PopUndo()
    {
        var last = undo.Last;
        if (last == null) return null;
        undo.RemoveLast();
        return last.Value;
    }

    public BuildStep? PopRedo() => redo.Count > 0 ? redo.Pop() : null;

    public void PushRedo(BuildStep step) => redo.Push(step);

    public void PushUndo(BuildStep step)
    {
        undo.AddLast(step);
        while (undo.Count > MaxSteps) undo.RemoveFirst();
    }

    public void Clear()
    {
        undo.Clear();
        redo.Clear();
    }
}
