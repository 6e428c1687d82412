/*
 * Tests how a dragged copy's checker turns trigger contacts into one overlap flag, which the
 * builder mirrors. The constructor puts a block on the car, drags a copy, moves it well clear and
 * starts recording state changes. Tests then move the copy and run frames, or call the trigger
 * methods directly. collidesWith lists contacts, while intersectsWithAny also needs real depth, so
 * the two can differ.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Building;

/// <summary>The dragged copy's overlap report against a cube on the car at (0, 0.5, 0).</summary>
public sealed class CollisionCheckerTests : IDisposable
{
    private readonly BuildTestHost level = new();
    private readonly SceneObject carBlock;
    private readonly SceneObject copy;
    private readonly DraggableCollisionChecker checker;
    private readonly List<bool> reports = new();

    public CollisionCheckerTests()
    {
        level.Builder.StartBuild();
        carBlock = level.Place(level.Block, new Vector3(0, 0.5f, 0));
        level.Builder.OnPartSelect(level.Block);
        copy = level.Builder.draggedObject!;
        copy.Node.Position = new Vector3(3, 0.5f, 3);
        checker = copy.GetComponent<DraggableCollisionChecker>()!;
        checker.OnIntersectStateChanged += reports.Add;
        // These frames let the state settle at the distant spot before a test moves the copy.
        level.Frame(3);
    }

    public void Dispose() => level.Dispose();

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.005f, false)]
    [InlineData(0.05f, true)]
    public void OnlyADepthBeyondAHundredthCounts(float depth, bool intersecting)
    {
        // Both cubes are one unit wide, so centres 1 - depth apart overlap by exactly depth. At
        // 0.005 the block is listed but does not count; 0.05 does.
        copy.Node.Position = new Vector3(1f - depth, 0.5f, 0);
        level.Frame(3);

        // Shapes that only touch need not be reported at all; any real overlap must be.
        if (depth > 0) Assert.Contains(carBlock.GetComponent<Collider>()!, checker.collidesWith);
        Assert.Equal(intersecting, checker.intersectsWithAny);
        Assert.Equal(intersecting, level.Builder.draggableIntersectsWithAny);
    }

    [Fact]
    public void MovingInAndOutReportsEachChangeOnce()
    {
        Assert.Empty(reports);
        copy.Node.Position = new Vector3(0.5f, 0.5f, 0);
        level.Frame(5);
        copy.Node.Position = new Vector3(3, 0.5f, 3);
        level.Frame(5);

        Assert.Equal([true, false], reports);
        Assert.DoesNotContain(carBlock.GetComponent<Collider>()!, checker.collidesWith);
    }

    [Fact]
    public void AColliderEnteringTwiceStaysListedUntilBothExits()
    {
        var other = carBlock.GetComponent<Collider>()!;
        // Counts repeated entries, since the same collider may be listed more than once.
        int Listed() => checker.collidesWith.Count(c => c == other);
        checker.OnTriggerEnter(other);
        checker.OnTriggerEnter(other);
        // One exit takes away one entry, so the collider stays listed until exits match entries.
        checker.OnTriggerExit(other);

        Assert.Equal(1, Listed());
        checker.OnTriggerExit(other);
        Assert.Equal(0, Listed());
    }

    [Fact]
    public void AListedColliderDestroyedWithoutAnExitNoLongerCounts()
    {
        copy.Node.Position = new Vector3(0.5f, 0.5f, 0);
        level.Frame(3);
        Assert.True(checker.intersectsWithAny);

        carBlock.DestroyNow();
        level.Frame();

        Assert.False(checker.intersectsWithAny);
        // Destroying the block must also report the change to false, just as moving away does.
        Assert.Equal([true, false], reports);
    }
}
