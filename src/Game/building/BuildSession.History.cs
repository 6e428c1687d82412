namespace Boltwork.Game.Building;

// Undo and redo: every placement (with its mirror image), removal, turn of the part in hand and model
// load is one step. A step keeps what it changed, so going back or forward changes only those parts:
// each leaves for the inventory or comes out of it through the car's part supply, so the inventory
// and the car always agree, and a step costs what it changed whatever the size of the car.
public sealed partial class BuildSession
{
    private readonly BuildHistory history = new();

    /// <summary>Which record stands for each part on the car now.</summary>
    private readonly Dictionary<SceneObject, PartRecord> records = new(ReferenceEqualityComparer.Instance);

    /// <summary>Set while undo or redo changes the car: those changes are not steps of their own.</summary>
    private bool restoring;

    public bool CanUndo => Building && history.CanUndo;
    public bool CanRedo => Building && history.CanRedo;

    /// <summary>Steps that could be undone now.</summary>
    public int UndoCount => history.UndoCount;

    public void Undo()
    {
        if (!CanUndo) return;
        var step = history.PopUndo()!;
        step.HeldAfter = Held();
        step.BodyAfter = Body.LocalPosition;
        Restore(() =>
        {
            for (int i = step.Changes.Count - 1; i >= 0; i--)
            {
                var change = step.Changes[i];
                if (change.Added) TakeOff(change.Part);
                else PutBack(change.Part, change.Index);
            }
        }, step.BodyBefore, step.HeldBefore);
        history.PushRedo(step);
    }

    public void Redo()
    {
        if (!CanRedo) return;
        var step = history.PopRedo()!;
        step.HeldBefore = Held();
        step.BodyBefore = Body.LocalPosition;
        Restore(() =>
        {
            foreach (var change in step.Changes)
            {
                if (change.Added) PutBack(change.Part, Body.ChildCount);
                else TakeOff(change.Part);
            }
        }, step.BodyAfter, step.HeldAfter);
        history.PushUndo(step);
    }

    private Node Body => builder.car.carBody!;

    private HeldPart? Held() => builder.PartInHand is { } hand ? new HeldPart(hand.Template, hand.Position, hand.Rotation) : null;

    private void BeginStep()
    {
        if (restoring || !Building) return;
        history.Record(new BuildStep { HeldBefore = Held(), BodyBefore = Body.LocalPosition });
    }

    private void Forget()
    {
        history.Clear();
        records.Clear();
    }

    private void OnPutOn(SceneObject part, SceneObject template)
    {
        if (restoring || !Building) return;
        var record = new PartRecord
        {
            Template = template,
            LocalPosition = part.Node.LocalPosition,
            LocalRotation = part.Node.LocalRotation,
            Live = part,
        };
        records[part] = record;
        Note(new PartChange(record, Added: true, part.Node.GetSiblingIndex()));
    }

    private void OnTakingOff(SceneObject part, int index)
    {
        if (restoring || !Building) return;
        if (!records.Remove(part, out var record))
        {
            // A part that was on the car before this session's first step.
            var template = part.GetComponent<Item>()?.ItemData.ItemPrefab;
            if (template == null) return;
            record = new PartRecord { Template = template, LocalPosition = part.Node.LocalPosition, LocalRotation = part.Node.LocalRotation };
        }
        record.Live = null;
        Note(new PartChange(record, Added: false, index));
    }

    /// <summary>A change belongs to the latest step; made outside a new step, it also ends what could be redone.</summary>
    private void Note(PartChange change)
    {
        var step = history.Latest;
        history.ForgetRedo();
        step?.Changes.Add(change);
    }

    private void Restore(Action changeParts, Vector3 bodyPosition, HeldPart? held)
    {
        restoring = true;
        try
        {
            builder.StopForChange();
            changeParts();
            // Moving the body, even onto where it is, moves every part's body with it in the physics.
            if (Body.LocalPosition != bodyPosition) Body.LocalPosition = bodyPosition;
            builder.AdjustHeightToGround();
            if (held is { } hand && hand.Template.Exists()) builder.HoldPart(hand.Template, hand.Position, hand.Rotation);
        }
        finally
        {
            restoring = false;
        }
    }

    /// <summary>The record's part leaves the car at once, back into the inventory, so its neighbours' points read as free from now on.</summary>
    private void TakeOff(PartRecord record)
    {
        var part = record.Live;
        record.Live = null;
        if (!part.Exists()) return;
        records.Remove(part!);
        supply!.TakeOff(part!, now: true);
    }

    /// <summary>A fresh copy of the record's part comes out of the inventory onto the body at its old place; none when none is in hand.</summary>
    private void PutBack(PartRecord record, int index)
    {
        var body = Body;
        var part = supply!.TryPutOnCar(record.Template, body.TransformPoint(record.LocalPosition), body.Rotation * record.LocalRotation);
        if (part == null) return;
        if (index < body.ChildCount - 1) part.Node.SetSiblingIndex(index);
        record.Live = part;
        records[part] = record;
    }
}
