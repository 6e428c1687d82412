/*
 * Tests how a dragged part finds and takes a snap point on the car, using unit cubes whose points
 * sit half a unit from the centre. The constructor starts build mode and places one block. A test
 * then takes a copy into the hand with Drag and either calls one search stage directly or lets
 * SnapDraggable run the whole search. The pointer stage looks for a car point near a given
 * position, and the closest-pair stage measures between the copy's points and the car's. Results
 * are compared by identity with points looked up by the way they face.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Building;

/// <summary>
/// The two stages of the snap search against a cube on the car resting on the platform at
/// (0, 0.5, 0), with a dragged cube whose position the tests set.
/// </summary>
public sealed class SnappingTests : IDisposable
{
    private readonly BuildTestHost level = new();
    private readonly SceneObject carBlock;

    public SnappingTests()
    {
        level.Builder.StartBuild();
        carBlock = level.Place(level.Block, new Vector3(0, 0.5f, 0));
    }

    public void Dispose() => level.Dispose();

    private CarBuilder Builder => level.Builder;

    /// <summary>
    /// Sets the position directly, so the two search methods see the copy exactly there. Tests that
    /// go on to SnapDraggable pass zero, since that call moves the copy to its own position
    /// argument.
    /// </summary>
    private SceneObject Drag(SceneObject template, Vector3 at)
    {
        Builder.OnPartSelect(template);
        var copy = Builder.draggedObject!;
        copy.Node.Position = at;
        return copy;
    }

    private SceneObject CarPoint(Vector3 facing) => PointFacing(carBlock, facing);

    /// <summary>
    /// Single makes the lookup fail if no point, or more than one, faces that way. A one-sided part
    /// can therefore be asked only for the side it has.
    /// </summary>
    private static SceneObject PointFacing(SceneObject part, Vector3 facing) =>
        part.GetComponentsInChildren<SnapPoint>().Single(p => Vector3.Distance(p.FacingDirection, facing) < 1e-4f).Owner;

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.499f, true)]
    public void ThePointerReachesACarPointOnlyStrictlyWithinOneUnit(float x, bool reached)
    {
        var copy = Drag(level.Block, new Vector3(x, 0.5f, 0));

        // The block's right point is at x = 0.5, so a pointer at 1.5 is exactly 1 away and misses,
        // while 1.499 is 0.999 away and reaches it.
        Builder.FindPositionToAnchorSnapPointsPair(new Vector3(x, 0.5f, 0), out var attaching, out var partner);

        if (!reached)
        {
            Assert.Null(attaching);
            Assert.Null(partner);
            return;
        }
        Assert.Same(CarPoint(Axis.Right), attaching);
        Assert.Same(PointFacing(copy, -Axis.Right), partner);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(2.999f, true)]
    public void APairIsMatchedOnlyStrictlyWithinTwoUnits(float x, bool matched)
    {
        var copy = Drag(level.Block, new Vector3(x, 0.5f, 0));

        // Here the distance runs from point to point: the copy's left point is at x - 0.5. At x =
        // 3 that is 2.5, exactly 2 from the car's 0.5; at 2.999 it is 1.999.
        Builder.FindClosestSnapPointsPair(out var attaching, out var partner);

        Assert.Equal(matched ? CarPoint(Axis.Right) : null, attaching);
        Assert.Equal(matched ? PointFacing(copy, -Axis.Right) : null, partner);
    }

    [Fact]
    public void TheDraggedCopyNeverPairsWithItsOwnPoints()
    {
        // With the block gone, only the copy's own points are left. Its left and right points are
        // opposite and 1 apart, and the pointer below lies right on its right point, so distance
        // and facing would both allow a match.
        carBlock.DestroyNow();
        Drag(level.Block, new Vector3(0, 0.5f, 0));

        Builder.FindClosestSnapPointsPair(out var attaching, out _);
        Builder.FindPositionToAnchorSnapPointsPair(new Vector3(0.5f, 0.5f, 0), out var reached, out _);

        Assert.Null(attaching);
        Assert.Null(reached);
    }

    [Fact]
    public void AConnectedCarPointIsSkippedUntilItsNeighbourIsGone()
    {
        var neighbour = new SceneObject("neighbour");
        CarPoint(Axis.Right).GetComponent<SnapPoint>()!.connectedWith = neighbour;
        Drag(level.Block, new Vector3(1.5f, 0.5f, 0));

        Builder.FindClosestSnapPointsPair(out var whileConnected, out _);
        // The point's connectedWith is not cleared here, so the search has to treat a destroyed
        // neighbour as no neighbour.
        neighbour.DestroyNow();
        Builder.FindClosestSnapPointsPair(out var afterRemoval, out _);

        // Not a check for null, because the search may still offer another point of the block;
        // only the connected one is ruled out.
        Assert.NotSame(CarPoint(Axis.Right), whileConnected);
        Assert.Same(CarPoint(Axis.Right), afterRemoval);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(45f, false)]
    public void PointsThatAreTurnedFromOppositeNeverPair(float degrees, bool pairs)
    {
        var copy = Drag(level.Block, new Vector3(1.5f, 0.5f, 0));
        // At 45 degrees the copy's left point is still only about 0.74 from the car's right point,
        // so the angle alone must refuse the pair. A turn about the vertical keeps up and down
        // opposite, hence the comparison with the right point instead of null.
        copy.Node.Rotate(Axis.Up, degrees, Space.World);

        Builder.FindClosestSnapPointsPair(out var attaching, out _);

        Assert.Equal(pairs, attaching == CarPoint(Axis.Right));
    }

    [Fact]
    public void ASnappedCopyJumpsSoTheTwoPointsCoincide()
    {
        var copy = Drag(level.Block, Vector3.Zero);

        // The pointer is about 0.85 from the right point, near enough for the first stage. The
        // copy's left point then moves to x = 0.5, which puts its centre at x = 1 and drops the
        // pointer's extra height and depth.
        Builder.SnapDraggable(new Vector3(1.3f, 0.7f, 0.2f), putOnGround: true);

        Assert.Same(CarPoint(Axis.Right), Builder.snapPoint);
        AssertNear(new Vector3(1f, 0.5f, 0f), copy.Node.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyAnAutorotatingCopyTriesAHalfTurnAndKeepsItWhenItSnaps(bool autorotate)
    {
        var oneSided = level.MakeBlockTemplate("one sided", autorotate, [Axis.Right]);
        var copy = Drag(oneSided, Vector3.Zero);

        // The pointer is 1.5 from the right point, too far for the first stage. Unturned, the
        // copy's point at 2.5 could only meet the left side, 3 away; turned, it sits at 1.5, just
        // 1 from the right side.
        Builder.SnapDraggable(new Vector3(2f, 0.5f, 0), putOnGround: false);

        if (autorotate)
        {
            Assert.Same(CarPoint(Axis.Right), Builder.snapPoint);
            AssertNear(new Vector3(1f, 0.5f, 0f), copy.Node.Position);
            AssertNear(-Axis.Forward, copy.Node.Forward);
        }
        else
        {
            Assert.Null(Builder.snapPoint);
            AssertNear(new Vector3(2f, 0.5f, 0f), copy.Node.Position);
            AssertNear(Axis.Forward, copy.Node.Forward);
        }
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(0.9f)]
    [InlineData(1.2f)]
    [InlineData(1.45f)]
    public void AnAutorotatingCopyBesideABlockGoesOnTheSideThePointerIsAt(float x)
    {
        // Its one point faces +x: it meets the block's right side only turned half round, while
        // unturned it could pair with the left side, which lies within the second stage's reach.
        var oneSided = level.MakeBlockTemplate("one sided", autorotate: true, [Axis.Right]);
        var copy = Drag(oneSided, Vector3.Zero);

        // At x = 0.8 the unturned point is at 1.3, which is 1.8 from the left side and so within
        // two units. The pointer is 0.3 from the right point, and that must decide.
        Builder.SnapDraggable(new Vector3(x, 0.5f, 0), putOnGround: false);

        Assert.Same(CarPoint(Axis.Right), Builder.snapPoint);
        AssertNear(new Vector3(1f, 0.5f, 0f), copy.Node.Position);
    }

    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(-0.3f, -1f)]
    public void InTheSecondStageAnAutorotatingCopyTakesTheNearerOfItsTwoTurns(float x, float side)
    {
        // Held at the block's front, whose point it cannot meet: of the two sides, the one it is nearer wins.
        var oneSided = level.MakeBlockTemplate("one sided", autorotate: true, [Axis.Right]);
        var copy = Drag(oneSided, Vector3.Zero);

        // For x = 0.3 the unturned point is about 1.41 from the left side and the turned one about
        // 0.89 from the right, so the turned copy wins. For -0.3 the distances swap.
        Builder.SnapDraggable(new Vector3(x, 0.5f, -0.55f), putOnGround: false);

        Assert.Same(CarPoint(Axis.Right * side), Builder.snapPoint);
        AssertNear(new Vector3(side, 0.5f, 0f), copy.Node.Position);
    }

    [Fact]
    public void AnAutorotatingCopyThatFindsNothingIsTurnedBack()
    {
        var oneSided = level.MakeBlockTemplate("one sided", autorotate: true, [Axis.Right]);
        var copy = Drag(oneSided, Vector3.Zero);

        // Neither turn reaches: the turned point is 3 from the right side, the unturned one 5 from
        // the left. The trial turn must leave no trace.
        Builder.SnapDraggable(new Vector3(4f, 0.5f, 0), putOnGround: false);

        Assert.Null(Builder.snapPoint);
        AssertNear(Axis.Forward, copy.Node.Forward);
    }

    [Fact]
    public void AReachedPointWithoutAPartnerLeavesTheDecisionToTheSecondStage()
    {
        var oneSided = level.MakeBlockTemplate("one sided", autorotate: false, [Axis.Right]);
        Drag(oneSided, Vector3.Zero);

        // The right point is 0.7 away and is reached, but the copy's only point faces the same
        // way, so there is no partner. In the second stage that point is at 1.7, which is 2.2 from
        // the left side, so nothing snaps.
        Builder.FindPositionToAnchorSnapPointsPair(new Vector3(1.2f, 0.5f, 0), out var reached, out var partner);
        Builder.SnapDraggable(new Vector3(1.2f, 0.5f, 0), putOnGround: false);

        Assert.NotNull(reached);
        Assert.Null(partner);
        Assert.Null(Builder.snapPoint);
        Assert.Null(Builder.draggableSnapPoint);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0.2f, 0.5f)]
    public void UnsnappedBeyondTheAreaACopyKeepsItsHeightUnlessItWouldSink(float y, float expected)
    {
        carBlock.DestroyNow();
        var copy = Drag(level.Block, Vector3.Zero);

        // With the block gone nothing can snap. A height of 2 is kept, while 0.2 would put the
        // cube's bottom at -0.3, so it is raised to 0.5.
        Builder.SnapDraggable(new Vector3(0, y, 7f), putOnGround: false);

        Assert.Equal(expected, copy.Node.Position.Y, 4);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
