/*
 * Drives build mode through the builder's own calls and checks that the session's undo and redo
 * restore the car. Drop, Remove and LoadModel carry out steps as a player would and then let
 * frames run. Signature turns the car into text, so that states before and after a step can be
 * compared. After steps, the stock left in the inventory plus the parts on the car must still
 * equal the totals read at the start. The random test keeps its own two stacks of signatures as a
 * model of the history.
 */
using System.Globalization;
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using carsave;

namespace Boltwork.Game.Tests.Building;

/// <summary>
/// Undo and redo in build mode through the builder's own operations: every placement, connection,
/// removal, turn and load is a step, and after any sequence the inventory and the car agree.
/// </summary>
public sealed class UndoRedoTests : IDisposable
{
    private readonly BuildTestHost level = new();
    private readonly Dictionary<string, int> totals;

    public UndoRedoTests()
    {
        level.Builder.StartBuild();
        level.Frame();
        // Read before any part is placed, so these counts are the full stock that every later
        // check adds up to.
        totals = level.Inventory.ItemSlots.ToDictionary(s => s.Item.ItemId, s => s.Count);
    }

    public void Dispose() => level.Dispose();

    private CarBuilder Builder => level.Builder;

    /// <summary>
    /// Parts waiting to be destroyed are left out, since they can still be children of the body.
    /// The list keeps the body's child order, which several tests rely on.
    /// </summary>
    private List<Item> PartsOnCar() =>
        level.Body.Children.Where(c => !c.Owner.IsDestroyPending).Select(c => c.Owner.GetComponent<Item>()!).ToList();

    /// <summary>The car as a sorted list of kinds and body-local positions, with how many snap points are connected.</summary>
    private string Signature()
    {
        // Two decimals hide rounding noise from rebuilding a part, and sorting makes the text
        // independent of child order. The last figure is the size of the rotation's Y component,
        // without its sign because a quaternion and its negative are the same turn: 0.00 for no
        // turn, 1.00 for a half turn about the vertical.
        var parts = PartsOnCar().Select(p =>
        {
            var at = p.Node.LocalPosition;
            var turn = p.Node.LocalRotation;
            string F(float v) => MathF.Round(v, 2).ToString("0.00", CultureInfo.InvariantCulture);
            return $"{p.ItemData.ItemId}@{F(at.X)},{F(at.Y)},{F(at.Z)}/{F(MathF.Abs(turn.Y))}";
        }).OrderBy(s => s, StringComparer.Ordinal);
        // Connections are counted per point, so two parts joined both ways add two. A point whose
        // neighbour has been destroyed adds nothing.
        int connected = PartsOnCar().Sum(p => p.Owner.GetComponentsInChildren<SnapPoint>().Count(s => s.connectedWith.Exists()));
        return string.Join(" ", parts) + " | " + connected;
    }

    private void AssertInventoryAgreesWithCar()
    {
        // A kind with no part on the car is missing from this dictionary and counts as zero. With
        // a total of 5 and 2 on the car, the slot must show 3.
        var onCar = PartsOnCar().GroupBy(p => p.ItemData.ItemId).ToDictionary(g => g.Key, g => g.Count());
        foreach (var (id, total) in totals)
            Assert.Equal(total, level.Inventory.FindItem(id)!.Count + onCar.GetValueOrDefault(id));
    }

    /// <summary>Takes the part from the menu, puts it at the point (snapping if it can) and places it when it may.</summary>
    private bool Drop(SceneObject template, Vector3 at, int turnsY = 0)
    {
        Builder.OnPartSelect(template);
        // Each turn is a history step of its own, made before the placement, so one undo after a
        // Drop takes back only the placement.
        for (int i = 0; i < turnsY; i++) Builder.RotateY();
        Builder.SnapDraggable(at, putOnGround: true);
        level.Frame(2);
        bool placed = Builder.TryPlaceDragged();
        // A refused part goes back to the inventory, so the hand is empty for the next step.
        if (!placed) Builder.PutBackDraggedPart();
        level.Frame(40);
        return placed;
    }

    private void Remove(Item part)
    {
        // Pressing half a unit above the centre, at the top of a block, selects the part. The
        // removal acts on whatever is selected, so the press has to come first.
        level.PressAt(part.Node.Position + new Vector3(0, 0.5f, 0));
        level.Release();
        Builder.RemoveSelectedCarBodyPart();
        level.Frame(40);
    }

    private void LoadModel(ModelData model)
    {
        // The load runs between the started and finished events, in that order, and the tests
        // expect the whole of it to be one step.
        GameEvents.InvokeCarLoadingStarted();
        level.Car.Load(model);
        GameEvents.InvokeCarLoadingFinished();
        level.Frame(40);
    }

    private static ModelData Model(params (string Id, Vector3 At)[] parts)
    {
        var model = new ModelData { version = 3, id = "m", position = new SavedVector(new Vector3(0, 0, 0)) };
        foreach (var (id, at) in parts)
            model.items.Add(new SavedItem { itemId = id, position = new SavedVector(at), rotation = new SavedQuaternion(Quaternion.Identity) });
        return model;
    }

    /// <summary>
    /// Equal turns have a dot product of 1 or -1, hence the absolute value. The limit allows about
    /// 1.6 degrees of difference; a quarter turn gives about 0.71 and fails.
    /// </summary>
    private static bool SameTurn(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    /// <summary>
    /// Each name needs a case in the switch below. A name without one would change nothing and fail
    /// where the signatures must differ.
    /// </summary>
    public static TheoryData<string> Steps => new() { "place", "connect", "remove", "turn", "load" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void EachKindOfStepIsUndoneAndRedoneExactly(string step)
    {
        // Placing starts from an empty car. The other steps start from two joined blocks, the
        // second dropped at 1.2 and drawn in to 1.
        if (step != "place")
        {
            Assert.True(Drop(level.Block, new Vector3(0, 0.5f, 0)));
            Assert.True(Drop(level.Block, new Vector3(1.2f, 0.5f, 0)));
        }
        string before = Signature();
        Quaternion? draggedBefore = null;

        switch (step)
        {
            case "place":
                Assert.True(Drop(level.Block, new Vector3(2, 0.5f, 2)));
                Assert.Single(PartsOnCar());
                break;
            case "connect":
                Assert.True(Drop(level.Wheel, new Vector3(-0.8f, 0.5f, 0), turnsY: 4));
                break;
            case "remove":
                Remove(PartsOnCar()[1]);
                break;
            case "turn":
                Builder.OnPartSelect(level.Block);
                Builder.SnapDraggable(new Vector3(3, 0.5f, 3), putOnGround: true);
                // A turn in the hand does not show in the car's signature, so the copy's rotation
                // is kept apart to compare after the undo.
                draggedBefore = Builder.draggedObject!.Node.Rotation;
                before = Signature();
                Builder.RotateY();
                break;
            case "load":
                LoadModel(Model(("wheel", new Vector3(0, 0.5f, 0)), ("wheel", new Vector3(2, 0.5f, 0))));
                break;
        }
        string after = Signature();
        var draggedAfter = Builder.draggedObject.Exists() ? Builder.draggedObject!.Node.Rotation : (Quaternion?)null;
        // The turn step is the one that leaves the car as it was; for the others an equal
        // signature would mean that nothing had been tested.
        if (step != "turn") Assert.NotEqual(before, after);
        // In the turn step, and after a placement is undone, a part is in the hand here. The sum
        // still has to hold, so a held part must not be missing from the stock.
        AssertInventoryAgreesWithCar();

        Assert.True(level.Session.CanUndo);
        level.Session.Undo();
        level.Frame(40);
        Assert.Equal(before, Signature());
        AssertInventoryAgreesWithCar();
        if (step == "turn") Assert.True(SameTurn(draggedBefore!.Value, Builder.draggedObject!.Node.Rotation));
        if (step == "connect" || step == "place")
        {
            // The part is back in the player's hand where it was, ready to be placed again.
            Assert.True(Builder.draggedObject.Exists());
            Assert.True(Builder.buildMenuPanel!.ActiveSelf);
        }

        Assert.True(level.Session.CanRedo);
        level.Session.Redo();
        level.Frame(40);
        Assert.Equal(after, Signature());
        AssertInventoryAgreesWithCar();
        if (draggedAfter != null) Assert.True(SameTurn(draggedAfter.Value, Builder.draggedObject!.Node.Rotation));
    }

    [Fact]
    public void ANewStepForgetsTheRedoAndDriveClearsTheHistory()
    {
        Drop(level.Block, new Vector3(0, 0.5f, 0));
        Drop(level.Block, new Vector3(1.2f, 0.5f, 0));
        // Takes back the second block and leaves it in the hand. Putting it away is not a step, so
        // the redo must survive that and be lost only with the next placement.
        level.Session.Undo();
        level.Frame(2);
        Builder.PutBackDraggedPart();
        Assert.True(level.Session.CanRedo);
        Drop(level.Block, new Vector3(0, 0.5f, 1.2f));
        Assert.False(level.Session.CanRedo);
        Assert.True(level.Session.CanUndo);

        Builder.EndBuild();
        Assert.False(level.Session.CanUndo);
        // Going back to build mode must not bring the old history back.
        Builder.StartBuild();
        Assert.False(level.Session.CanUndo);
        Assert.False(level.Session.CanRedo);
    }

    [Fact]
    public void PastTheLimitTheOldestStepsFallAwayAndTheNewestAreUndoneFirst()
    {
        // Each turn of the part in hand is a step; the part's turn after each tells the steps apart.
        Builder.OnPartSelect(level.Block);
        Builder.SnapDraggable(new Vector3(3, 0.5f, 3), putOnGround: true);
        // Entry k is the rotation after k turns, with the starting rotation at 0, so the list ends
        // up one longer than the number of steps.
        var turns = new List<Quaternion> { Builder.draggedObject!.Node.Rotation };
        int steps = BuildHistory.MaxSteps + 5;
        for (int i = 0; i < steps; i++)
        {
            if (i % 3 == 0) Builder.RotateX();
            else Builder.RotateY();
            turns.Add(Builder.draggedObject!.Node.Rotation);
        }
        Assert.Equal(BuildHistory.MaxSteps, level.Session.UndoCount);

        level.Session.Undo();
        Assert.True(SameTurn(turns[steps - 1], Builder.draggedObject!.Node.Rotation));
        // Starts at 1 because one undo is already done, which makes MaxSteps in all. The five
        // oldest steps have fallen away, so the copy ends at entry 5 and not at its starting
        // rotation.
        for (int i = 1; i < BuildHistory.MaxSteps; i++) level.Session.Undo();

        Assert.False(level.Session.CanUndo);
        Assert.True(SameTurn(turns[steps - BuildHistory.MaxSteps], Builder.draggedObject!.Node.Rotation));
    }

    [Fact]
    public void UndoAndRedoLeaveThePartsTheStepDidNotTouchAsTheyAre()
    {
        Assert.True(Drop(level.Block, new Vector3(0, 0.5f, 0)));
        Assert.True(Drop(level.Block, new Vector3(1.2f, 0.5f, 0)));
        // Keeps the objects themselves. An undo that rebuilt the whole car would give equal
        // positions but different objects, and would fail here.
        var untouched = PartsOnCar().Select(p => p.Owner).ToList();
        Assert.True(Drop(level.Block, new Vector3(0, 0.5f, 1.2f)));

        level.Session.Undo();
        level.Frame(2);
        Assert.Equal(untouched, PartsOnCar().Select(p => p.Owner));
        level.Session.Redo();
        level.Frame(2);
        // The redone block comes last among the body's children, so the first two must be the
        // untouched ones in their old order.
        Assert.Equal(untouched, PartsOnCar().Select(p => p.Owner).Take(2));
        Assert.Equal(3, PartsOnCar().Count);
    }

    [Fact]
    public void UndoingARemovalPutsThePartBackInItsPlaceAmongTheOthers()
    {
        // The body's order of parts is the order a saved car lists them in: after the undo, saving
        // gives what it gave before the removal.
        Assert.True(Drop(level.Block, new Vector3(0, 0.5f, 0)));
        Assert.True(Drop(level.Block, new Vector3(1.2f, 0.5f, 0)));
        Assert.True(Drop(level.Block, new Vector3(0, 0.5f, 1.2f)));
        // Positions are compared, so it does not matter whether the undo brings back the same
        // object or a new one. The middle part is removed because putting it back at the end would
        // change this order.
        var order = PartsOnCar().Select(p => p.Node.LocalPosition).ToList();

        Remove(PartsOnCar()[1]);
        Assert.Equal(2, PartsOnCar().Count);
        level.Session.Undo();
        level.Frame(2);

        Assert.Equal(order, PartsOnCar().Select(p => p.Node.LocalPosition));
    }

    [Fact]
    public void UndoingALoadPutsTheBodyBackWhereItStoodAndRedoMovesItAgain()
    {
        Assert.True(Drop(level.Block, new Vector3(0, 0.5f, 0)));
        var before = level.Body.LocalPosition;
        var model = Model(("wheel", new Vector3(0, 0.5f, 0)));
        // Set off from where the body stands now, so that the load is sure to move it.
        model.position = new SavedVector(before + new Vector3(1.5f, 0, -2f));
        LoadModel(model);
        // Read from the body instead of worked out from the model, so the redo is compared with
        // where the load really left it.
        var loaded = level.Body.LocalPosition;
        Assert.NotEqual(before, loaded);

        level.Session.Undo();
        level.Frame(2);
        Assert.Equal(before, level.Body.LocalPosition);
        level.Session.Redo();
        level.Frame(2);
        Assert.Equal(loaded, level.Body.LocalPosition);
    }

    [Fact]
    public void UndoWithNothingToUndoChangesNothing()
    {
        string before = Signature();
        // Both calls meet an empty history and must return without touching the car or the stock.
        level.Session.Undo();
        level.Session.Redo();
        Assert.Equal(before, Signature());
        AssertInventoryAgreesWithCar();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void RandomSequencesKeepTheInventoryAndTheCarInStep(int seed)
    {
        var random = new Random(seed);
        // The car as it should be after every step, to compare with what undo and redo bring back.
        var past = new Stack<string>();
        // Holds the signatures that redo should bring back, the next one on top. An undo moves the
        // current signature here from the car, and a new step empties it.
        var future = new Stack<string>();
        int placed = 0, undone = 0;
        // This placement is a step in the session but is not pushed on past, so the check for a
        // non-empty past stops the random undos before they reach it.
        Drop(level.Block, new Vector3(0, 0.5f, 0));
        for (int i = 0; i < 30; i++)
        {
            string now = Signature();
            // When a case's condition fails, no case runs and the round only repeats the inventory
            // check.
            int choice = random.Next(6);
            var parts = PartsOnCar();
            bool changed = false;
            switch (choice)
            {
                case 0 or 1:
                    var anchor = parts.Count > 0 ? parts[random.Next(parts.Count)].Node.Position : new Vector3(0, 0.5f, 0);
                    // The faces are one unit long, so 1.2 leaves a small gap beside the chosen
                    // part for the snap to close.
                    var side = BuildTestHost.Faces[random.Next(BuildTestHost.Faces.Length)] * 1.2f;
                    Builder.OnPartSelect(random.Next(4) == 0 ? level.Wheel : level.Block);
                    // Every turn of the part in hand is a step of its own, with the car unchanged.
                    for (int turns = random.Next(3); turns > 0; turns--)
                    {
                        Builder.RotateY();
                        past.Push(now);
                        future.Clear();
                    }
                    Builder.SnapDraggable(anchor + side with { Y = Math.Max(0.5f, anchor.Y + side.Y) }, putOnGround: true);
                    level.Frame(2);
                    changed = Builder.TryPlaceDragged();
                    if (changed) placed++;
                    Builder.PutBackDraggedPart();
                    level.Frame(40);
                    break;
                // Needing more than one part means a removal never empties the car.
                case 2 when parts.Count > 1:
                    Remove(parts[random.Next(parts.Count)]);
                    changed = true;
                    break;
                case 3 when parts.Count <= 6:
                    LoadModel(Model(("block", new Vector3(0, 0.5f, 0)), ("block", new Vector3(1, 0.5f, 0)), ("wheel", new Vector3(-0.7f, 0.5f, 0))));
                    // Set without comparing signatures: a load counts as a step even when the car
                    // already looks like the model.
                    changed = true;
                    break;
                case 4 when past.Count > 0:
                    level.Session.Undo();
                    // Undoing a placement leaves the part in the hand. Putting it back empties the
                    // hand for the next round and does not cost the redo.
                    Builder.PutBackDraggedPart();
                    level.Frame(40);
                    // The signature from before the undo is what a redo must restore. The one
                    // popped from past is what the car must look like now.
                    future.Push(now);
                    Assert.Equal(past.Pop(), Signature());
                    undone++;
                    break;
                case 5 when future.Count > 0:
                    level.Session.Redo();
                    Builder.PutBackDraggedPart();
                    level.Frame(40);
                    past.Push(now);
                    Assert.Equal(future.Pop(), Signature());
                    break;
            }
            if (changed)
            {
                // What is pushed is the car before the step, since that is what undoing it should
                // give.
                past.Push(now);
                future.Clear();
            }
            AssertInventoryAgreesWithCar();
        }
        // Guards against a seed whose rounds did little: at least three placements and three undos
        // must have happened.
        Assert.True(placed > 2 && undone > 2, $"{placed} placed, {undone} undone");
    }
}
