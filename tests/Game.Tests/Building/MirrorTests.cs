/*
 * Builds a small car, drops one more part with mirror mode on or off and compares the x positions
 * of the parts that end up on the body. The mode, the preview and Undo belong to the level's
 * session, while the builder holds, snaps and places the part. The first block placed fixes the
 * centre plane, so a test builds its car before it drops anything. Positions are mostly read in
 * the body's own space, where the mirroring takes place.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Building;

/// <summary>Mirror mode: a part placed on one side brings its mirror image to the other, where the car is symmetric and the inventory allows.</summary>
public sealed class MirrorTests : IDisposable
{
    private readonly BuildTestHost level = new();

    public MirrorTests()
    {
        level.Builder.StartBuild();
        level.Frame();
    }

    public void Dispose() => level.Dispose();

    private CarBuilder Builder => level.Builder;

    /// <summary>
    /// A part waiting to be destroyed can still hang under the body, so it is left out to keep the
    /// counts right.
    /// </summary>
    private List<SceneObject> Parts() => level.Body.Children.Where(c => !c.Owner.IsDestroyPending).Select(c => c.Owner).ToList();

    /// <summary>
    /// Rounding to two decimals allows an exact comparison of lists, and sorting makes the order of
    /// placing irrelevant.
    /// </summary>
    private List<float> PartXs() => Parts().Select(p => MathF.Round(p.Node.LocalPosition.X, 2)).OrderBy(x => x).ToList();

    /// <summary>The first part in the middle, then the others: the car's centre plane is x = 0.</summary>
    private void Car(params float[] xs)
    {
        // Blocks one unit apart touch flush, so whole-number positions give a connected row.
        foreach (var x in xs) level.Place(level.Block, new Vector3(x, 0.5f, 0));
    }

    /// <summary>
    /// Hands the target straight to the snapping, without a pointer. The frames in between let the
    /// builder update before it is asked to place, and the result is whether it agreed.
    /// </summary>
    private bool Drop(SceneObject template, Vector3 at)
    {
        Builder.OnPartSelect(template);
        Builder.SnapDraggable(at, putOnGround: false);
        level.Frame(2);
        bool placed = Builder.TryPlaceDragged();
        level.Frame(2);
        return placed;
    }

    [Fact]
    public void OnASymmetricCarTheMirrorImageGoesToTheOtherSideAsOneStep()
    {
        Car(0, -1, 1);
        level.Session.mirrorMode = true;
        var slot = level.Inventory.FindItem("block")!;
        int before = slot.Count;

        Assert.True(Drop(level.Block, new Vector3(2, 0.5f, 0)));

        Assert.Equal([-2f, -1f, 0f, 1f, 2f], PartXs());
        // Two blocks leave the inventory, the placed one and its image.
        Assert.Equal(before - 2, slot.Count);
        var mirrored = Parts().Single(p => p.Node.LocalPosition.X < -1.5f);
        Assert.Contains(mirrored.GetComponentsInChildren<SnapPoint>(), s => s.connectedWith.Exists());
        Assert.False(Builder.draggedObject.Exists());

        // A single Undo has to cover both parts: the row is back to three blocks and the count to
        // its old value.
        level.Session.Undo();
        Builder.PutBackDraggedPart();
        level.Frame(2);
        Assert.Equal([-1f, 0f, 1f], PartXs());
        Assert.Equal(before, slot.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-2f)]
    public void TheCentrePlaneGoesThroughTheFirstPartWhereverItIs(float plane)
    {
        // An image stands at 2 * plane - x. For a plane at -2 the car covers -3 to -1, the drop is
        // at 0 and the image at -4.
        Car(plane, plane - 1, plane + 1);
        level.Session.mirrorMode = true;

        Assert.Equal(plane, level.Session.MirrorPlaneX()!.Value, 3);
        Assert.True(Drop(level.Block, new Vector3(plane + 2, 0.5f, 0)));

        Assert.Equal(new[] { plane - 2, plane - 1, plane, plane + 1, plane + 2 }, PartXs());
    }

    [Theory]
    [InlineData(true, 5, true)]
    [InlineData(false, 5, false)] // mirror mode off
    [InlineData(true, 1, false)]  // the one in hand is the held part itself
    public void WhileAPartIsHeldWhereItFitsItsMirrorImageShowsAsAPictureWhereItWouldGo(bool mirror, int inHand, bool shown)
    {
        Car(0, -1, 1);
        level.Session.mirrorMode = mirror;
        // A held part leaves the count only when it is placed, so a count of 1 is that part alone
        // and an image needs at least 2.
        level.Inventory.FindItem("block")!.Count = inHand;

        Builder.OnPartSelect(level.Block);
        Builder.SnapDraggable(new Vector3(2, 0.5f, 0), putOnGround: false);
        level.Frame(2);

        var preview = level.Session.MirrorPreview;
        Assert.Equal(shown, preview != null);
        if (preview == null) return;
        Assert.Equal(-2f, level.Body.InverseTransformPoint(preview.Node.Position).X, 2);
        // The picture must not block, overlap or offer joints. Inactive components are searched
        // too, so merely switching them off would not pass.
        Assert.Empty(preview.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(preview.GetComponentsInChildren<SnapPoint>(includeInactive: true));
        Assert.Single(preview.GetComponentsInChildren<Outline>());

        // Here the held part touches nothing of the car, so it no longer fits and its picture has
        // to go.
        Builder.SnapDraggable(new Vector3(4, 0.5f, 4), putOnGround: false);
        level.Frame();
        Assert.Null(level.Session.MirrorPreview);
    }

    [Fact]
    public void WheelsFaceOutwardsOnBothSides()
    {
        Car(0, -1, 1);
        level.Session.mirrorMode = true;

        Assert.True(Drop(level.Wheel, new Vector3(1.7f, 0.5f, 0)));

        var wheels = Parts().Where(p => p.GetComponent<WheelMotorProperties>() != null).OrderBy(p => p.Node.Position.X).ToList();
        Assert.Equal(2, wheels.Count);
        Assert.Equal(-1.7f, wheels[0].Node.LocalPosition.X, 2);
        Assert.Equal(1.7f, wheels[1].Node.LocalPosition.X, 2);
        // A wheel's outer side is its local +x.
        Assert.True(Vector3.Transform(Axis.Right, wheels[0].Node.Rotation).X < -0.99f);
        // Both directions have to point away from the car, so the image is turned round and not
        // just moved across.
        Assert.True(Vector3.Transform(Axis.Right, wheels[1].Node.Rotation).X > 0.99f);
    }

    [Theory]
    [InlineData("up")]
    [InlineData("front")]
    public void TheMirrorImageOfATurnedPartIsTurnedTheOtherWay(string turnAbout)
    {
        Car(0, -1, 1);
        level.Session.mirrorMode = true;
        Builder.OnPartSelect(level.Block);
        // Two presses of 45 degrees make a quarter turn.
        for (int i = 0; i < 2; i++)
        {
            if (turnAbout == "up") Builder.RotateY();
            else Builder.RotateZ();
        }
        Builder.SnapDraggable(new Vector3(2, 0.5f, 0), putOnGround: false);
        level.Frame(2);
        // Taken before placing, because the builder lets go of the held part then.
        var turn = Builder.draggedObject!.Node.LocalRotation;
        Assert.True(Builder.TryPlaceDragged());
        level.Frame(2);

        // Seen in a mirror across the centre plane: the image's front and top are the part's, with
        // their sideways parts the other way round (a quarter turn makes one of them point sideways).
        var image = Parts().Single(p => p.Node.LocalPosition.X < -1.5f).Node.LocalRotation;
        // A mirror across x flips only the x component: a front pointing to (1, 0, 0) becomes (-1,
        // 0, 0), while a top at (0, 1, 0) stays. Two axes are enough to fix a rotation, and the
        // third can't follow the same rule, since a reflection reverses handedness.
        foreach (var axis in new[] { Axis.Forward, Axis.Up })
        {
            var seen = Vector3.Transform(axis, turn);
            var mirrored = Vector3.Transform(axis, image);
            Assert.Equal(-seen.X, mirrored.X, 3);
            Assert.Equal(seen.Y, mirrored.Y, 3);
            Assert.Equal(seen.Z, mirrored.Z, 3);
        }
    }

    [Fact]
    public void OnAnAsymmetricCarOnlyThePlacedPartGoesOn()
    {
        // The block at 1 has no partner at -1, so the car is not symmetric about its first part.
        Car(0, 1);
        level.Session.mirrorMode = true;
        Assert.True(Drop(level.Block, new Vector3(2, 0.5f, 0)));
        Assert.Equal([0f, 1f, 2f], PartXs());
        Assert.False(Builder.draggedObject.Exists());
    }

    [Theory]
    [InlineData(true, 1, new[] { 0f, 0f, 1f })]    // on the centre plane: nothing to mirror (the new part stands on top)
    [InlineData(false, 5, new[] { -1f, 0f, 1f, 2f })] // mirror mode off: the game as it always was
    [InlineData(true, 1, new[] { -1f, 0f, 1f, 2f })]  // only one in hand: no mirror image
    public void NoMirrorImageOnThePlaneWithoutOneMoreOrWithTheModeOff(bool mirror, int inHand, float[] expected)
    {
        Car(0, -1, 1);
        level.Session.mirrorMode = mirror;
        level.Inventory.FindItem("block")!.Count = inHand;
        // The length of the expected list picks the case. With three values the block at -1 is
        // removed first and the new one stands on the middle block at height 1.5, giving 0, 0 and
        // 1.
        var at = expected.Length == 3 ? new Vector3(0, 1.5f, 0) : new Vector3(2, 0.5f, 0);
        if (expected.Length == 3) Parts().Where(p => p.Node.LocalPosition.X < -0.5f).ToList().ForEach(p => p.DestroyNow());
        Assert.True(Drop(level.Block, at));
        Assert.Equal(expected, PartXs());
    }
}
