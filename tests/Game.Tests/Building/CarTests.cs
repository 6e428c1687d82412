/*
 * Covers how the car holds its body and parts: snap points finding the boxes they touch, adding
 * and disassembling parts, replacing the body, and highlighting collectables near the mass centre.
 * The constructor enters build mode, and parts are added through the host's Place. Where a result
 * must hold at once, the test asserts without running a frame; the highlight test steps single
 * frames, because the distance is looked at as frames pass.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Building;

/// <summary>The car body and the probes that connect snap points.</summary>
public sealed class CarTests : IDisposable
{
    private readonly BuildTestHost level = new();

    public CarTests() => level.Builder.StartBuild();

    public void Dispose() => level.Dispose();

    [Theory]
    [InlineData(0.02f, true)]
    [InlineData(0.04f, false)]
    public void ASnapPointConnectsToABoxItLiesWithinThreeHundredthsOf(float gap, bool connected)
    {
        var block = level.Place(level.Block, new Vector3(0, 0.5f, 0));
        // The probe has a single point, on its left side. The block's right face is at x = 0.5 and
        // the point at 0.5 + gap, so a gap of 0.02 connects and 0.04 does not.
        var probeOnly = level.MakeBlockTemplate("probe", pointFacings: [-Axis.Right]);
        // The box goes before Place, so the placed part has only its point left to make contact
        // with.
        probeOnly.GetComponent<BoxCollider>()!.DestroyNow();
        var part = level.Place(probeOnly, new Vector3(1f + gap, 0.5f, 0));

        var point = part.GetComponentInChildren<SnapPoint>()!;
        Assert.Equal(connected ? block : null, point.connectedWith);
    }

    [Fact]
    public void AddingAPartConnectsBothWaysAndLeavesUntouchedPointsAlone()
    {
        var first = level.Place(level.Block, new Vector3(0, 0.5f, 0));
        var marker = new SceneObject("earlier");
        var far = first.GetComponentsInChildren<SnapPoint>().First(p => p.FacingDirection.Z < -0.5f);
        // This point faces backwards while the new block arrives on the right. Resetting every
        // point when a part is added would wipe the marker.
        far.connectedWith = marker;

        var second = level.Place(level.Block, new Vector3(1, 0.5f, 0));

        Assert.Equal([second], first.GetComponentsInChildren<SnapPoint>().Where(p => p.connectedWith == second).Select(p => p.connectedWith));
        Assert.Equal([first], second.GetComponentsInChildren<SnapPoint>().Where(p => p.connectedWith == first).Select(p => p.connectedWith));
        Assert.Same(marker, far.connectedWith);
        Assert.True(second.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Same(level.Body, second.Node.Parent);
    }

    [Fact]
    public void DisassemblingReturnsEveryPartAndEmptiesTheBodyAtOnce()
    {
        level.Body.LocalPosition = new Vector3(0, 0.2f, 0);
        level.Place(level.Block, new Vector3(0, 0.5f, 0));
        level.Place(level.Wheel, new Vector3(0.7f, 0.5f, 0));
        // Counted after placing, so the expected rise of one is due to Disassemble alone.
        var blocks = level.Inventory.FindItem("block")!.Count;
        var wheels = level.Inventory.FindItem("wheel")!.Count;

        level.Car.Disassemble();

        // No frame has run since Disassemble, so the parts must already be detached by now, not
        // merely marked for removal.
        Assert.Equal(0, level.Body.ChildCount);
        Assert.Equal(Vector3.Zero, level.Body.LocalPosition);
        Assert.Equal(blocks + 1, level.Inventory.FindItem("block")!.Count);
        Assert.Equal(wheels + 1, level.Inventory.FindItem("wheel")!.Count);
    }

    [Fact]
    public void SettingNoBodyMakesAFreshOneAndSettingOneReplacesTheOldAtOnce()
    {
        var old = level.Body;
        level.Car.SetBody(null);
        var fresh = level.Body;
        Assert.NotSame(old, fresh);
        // Passing null lets go of the old body without destroying it, so a caller can keep it.
        // Passing a replacement, as below, destroys the current one immediately.
        Assert.False(old.Owner.IsDestroyed);
        Assert.Equal("body", fresh.Owner.Name);
        Assert.Same(level.Car.Node, fresh.Parent);

        var other = new SceneObject("other", level.Car.Node);
        level.Car.SetBody(other.Node);
        Assert.True(fresh.Owner.IsDestroyed);
        Assert.Same(other.Node, level.Car.GetBody());
    }

    [Fact]
    public void ACollectableIsHighlightedOnceEachTimeItComesWithinTenUnits()
    {
        var raised = new List<Pickable>();
        GameEvents.ItemAvailableToPick += raised.Add;
        try
        {
            var pickable = new SceneObject("pickup").AddComponent(new Pickable { ItemData = level.BlockData });
            var marker = level.Car.MassCenterTransform!;
            // Exactly 10 units away still counts as near.
            pickable.Node.Position = marker.Position + new Vector3(10f, 0, 0);
            level.Frame();
            Assert.True(pickable.outline!.Enabled);
            // A second frame at the same distance must not raise the event again.
            level.Frame();
            // Moving out to 10.5 clears the highlight, which lets the return to 9 raise the event
            // a second time; hence two entries in the list.
            pickable.Node.Position = marker.Position + new Vector3(10.5f, 0, 0);
            level.Frame();
            Assert.False(pickable.outline.Enabled);
            pickable.Node.Position = marker.Position + new Vector3(0, 0, 9f);
            level.Frame();

            Assert.True(pickable.outline.Enabled);
            Assert.Equal([pickable, pickable], raised);
        }
        finally
        {
            // The event is static, so the handler is removed even when an assert above throws.
            GameEvents.ItemAvailableToPick -= raised.Add;
        }
    }
}
