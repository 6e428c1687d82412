/*
 * Selects parts by pressing on them, then removes them, picks them up or ends build mode, and
 * checks what is left on the body. The tests start from a row of touching blocks, so taking one
 * out of the middle splits the car. Ending the build keeps one connected group on the body and
 * moves the others under the level's loose object, each with a rigid body of its own.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Building;

/// <summary>Selecting parts with the pointer, removing them and the groups that fall off when driving starts.</summary>
public sealed class SelectionTests : IDisposable
{
    private readonly BuildTestHost level = new();

    public SelectionTests() => level.Builder.StartBuild();

    public void Dispose() => level.Dispose();

    /// <summary>
    /// The row starts at x = -2 with a step of one block, so index i stands at i - 2 and up to five
    /// blocks stay well inside the platform.
    /// </summary>
    private SceneObject[] RowAlongX(int count) =>
        Enumerable.Range(0, count).Select(i => level.Place(level.Block, new Vector3(i - 2, 0.5f, 0))).ToArray();

    /// <summary>Presses the middle of the part's top face.</summary>
    private void Select(SceneObject part) => PressAndRelease(part.Node.Position + new Vector3(0, 0.5f, 0));

    /// <summary>
    /// The release matters as well, since it ends the press before the next step.
    /// </summary>
    private void PressAndRelease(Vector3 at)
    {
        level.PressAt(at);
        level.Release();
    }

    [Fact]
    public void PressingAPartSelectsItInBlueWithTheRemoveButton()
    {
        var parts = RowAlongX(3);

        Select(parts[1]);

        Assert.Same(parts[1], level.Builder.selectedCarBodyPart);
        var outline = parts[1].GetComponent<Outline>()!;
        Assert.True(outline.Enabled);
        Assert.Equal(new Color4(0, 0, 1, 1), outline.OutlineColor);
        Assert.Equal(["remove"], level.ShownButtons());
        Assert.True(level.Menu.ActiveSelf);
        Assert.False(level.Builder.isCameraDragging);
    }

    [Fact]
    public void PressingAColliderDeepInsideAPartSelectsThePartRoot()
    {
        var part = level.Place(level.Block, new Vector3(0, 0.5f, 0));
        var inner = new SceneObject("inner", part.Node);
        // The inner collider covers heights 0.5 to 0.7 above the part's centre, just over the
        // block's top, so the press lands on it and the builder has to climb to the part directly
        // under the body.
        inner.Node.LocalPosition = new Vector3(0, 0.6f, 0);
        inner.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.2f, 0.5f) });

        PressAndRelease(inner.Node.Position);

        Assert.Same(part, level.Builder.selectedCarBodyPart);
    }

    [Fact]
    public void RemovingAPartReturnsItToTheInventoryAndSettlesTheCar()
    {
        var parts = RowAlongX(2);
        var slot = level.Inventory.FindItem("block")!;
        int before = slot.Count;
        Select(parts[1]);

        level.Builder.RemoveSelectedCarBodyPart();

        Assert.Equal(before + 1, slot.Count);
        // The part leaves the body at once but is destroyed only as a frame runs, hence the frame
        // before the check on IsDestroyed.
        Assert.Null(parts[1].Node.Parent);
        Assert.Null(level.Builder.selectedCarBodyPart);
        Assert.False(level.Menu.ActiveSelf);
        level.Frame();
        Assert.True(parts[1].IsDestroyed);
        Assert.All(parts[0].GetComponentsInChildren<SnapPoint>(), p => Assert.True(p.IsFree));
    }

    [Fact]
    public void APickedUpPartGoesFromTheCarIntoTheHandWhereItStoodAndBackOnAsOneStep()
    {
        var parts = RowAlongX(3);
        var slot = level.Inventory.FindItem("block")!;
        int before = slot.Count;
        var at = parts[2].Node.Position;
        Select(parts[2]);

        level.Builder.PickUpSelectedCarBodyPart();

        Assert.False(parts[2].Exists());
        Assert.Equal(2, level.Body.ChildCount);
        // The part counts as in the inventory while it is held, and placing it takes it out again.
        Assert.Equal(before + 1, slot.Count);
        Assert.Null(level.Builder.selectedCarBodyPart);
        var copy = level.Builder.draggedObject!;
        Assert.True(Vector3.Distance(at, copy.Node.Position) < 1e-3f, $"held at {copy.Node.Position}, stood at {at}");
        Assert.Equal(["connect", "rotate x", "rotate y", "rotate z"], level.ShownButtons());

        Assert.True(level.Builder.TryPlaceDragged());
        Assert.Equal(3, level.Body.ChildCount);
        Assert.Equal(before, slot.Count);

        // After two Undos, and with the held part put back, the car has to match the start: three
        // blocks, the same count and one at the old spot. The part is looked up by position
        // because the object first picked up no longer exists.
        level.Session.Undo();
        level.Session.Undo();
        level.Builder.PutBackDraggedPart();
        Assert.Equal(3, level.Body.ChildCount);
        Assert.Equal(before, slot.Count);
        Assert.Contains(level.Body.Children, c => Vector3.Distance(c.Position, at) < 1e-3f);
    }

    /// <summary>
    /// Taking index 1 out of four leaves {0} and {2, 3}, and the larger group stays. Taking 2 out
    /// of five leaves two pairs, and the one placed earlier stays. With -1 nothing is removed and
    /// nothing falls off.
    /// </summary>
    [Theory]
    [InlineData(4, 1, new[] { 2, 3 })]
    [InlineData(5, 2, new[] { 0, 1 })]
    [InlineData(3, -1, new[] { 0, 1, 2 })]
    public void WhenDrivingStartsTheLargestGroupStaysAndOnATieTheEarliest(int count, int removed, int[] staying)
    {
        var parts = RowAlongX(count);
        if (removed >= 0)
        {
            Select(parts[removed]);
            level.Builder.RemoveSelectedCarBodyPart();
            Assert.Equal(count - 1, level.Body.ChildCount);
        }
        level.Frame();

        level.Builder.EndBuild();

        var kept = parts.Where(p => p.Node.Parent == level.Body).ToArray();
        Assert.Equal(staying.Select(i => parts[i]), kept);
        var loose = level.Loose.Node.Children.Select(c => c.Owner).ToArray();
        Assert.Equal(removed < 0 ? 0 : 1, loose.Length);
        foreach (var group in loose)
        {
            var body = group.GetComponent<RigidBody>()!;
            Assert.False(body.IsKinematic);
            Assert.Equal(CollisionDetectionMode.ContinuousDynamic, body.CollisionDetection);
            // The mass grows with the number of parts: 11 for a single block, 21 for a pair.
            Assert.Equal(1f + 10f * group.Node.ChildCount, body.Mass);
        }
    }

    /// <summary>
    /// A link is stored on both parts, and here one side is wiped. If the last part still points to
    /// its neighbour it stays; if only the neighbour points to it, it falls off as a group of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void APartStaysWithTheGroupItReachesThroughItsOwnConnections(bool keepLaterPartsLinks, int looseGroups)
    {
        var parts = RowAlongX(3);
        // Leave only one direction of the links between the last two parts.
        var cleared = keepLaterPartsLinks ? parts[1] : parts[2];
        var other = keepLaterPartsLinks ? parts[2] : parts[1];
        foreach (var point in cleared.GetComponentsInChildren<SnapPoint>())
            if (point.connectedWith == other) point.connectedWith = null;

        level.Builder.EndBuild();

        Assert.Equal(looseGroups, level.Loose.Node.ChildCount);
        Assert.Equal(looseGroups == 0, parts[2].Node.Parent == level.Body);
    }

    [Fact]
    public void PressingTheSelectedPartAgainKeepsItAndOrbitsTheCamera()
    {
        var parts = RowAlongX(1);
        Select(parts[0]);

        // Pressed without a release, because the orbit lasts only while the button is down.
        level.PressAt(parts[0].Node.Position + new Vector3(0, 0.5f, 0));

        Assert.Same(parts[0], level.Builder.selectedCarBodyPart);
        Assert.True(level.Builder.isCameraDragging);
        Assert.True(level.CameraController.AllowControls);
    }
}
