/*
 * Checks what CarBuilder's StartBuild and EndBuild do to the car, the platform, the menu and the
 * loose parts, on the headless level of BuildTestHost. Tests put parts on the car with Place or
 * take a copy with OnPartSelect, then change mode and read the scene back. EndBuild leaves a saved
 * body in carBodyClone, and the next StartBuild puts it back as the car's body, so poses and snap
 * pairs can be compared across the two calls.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Building;

/// <summary>Entering and leaving build mode.</summary>
public sealed class BuildModeTests : IDisposable
{
    private readonly BuildTestHost level = new();

    public void Dispose() => level.Dispose();

    [Fact]
    public void EnteringHoldsEveryBodyStillShowsThePlatformAndSwitchesTheVehicleOff()
    {
        // The platform, the menu and the part's body start in the opposite state to the one
        // expected, so the asserts pass only if StartBuild changes them.
        level.Platform.SetActive(false);
        level.Menu.SetActive(true);
        var part = level.Place(level.Block, new Vector3(0, 0.5f, 0));
        part.GetComponent<RigidBody>()!.IsKinematic = false;
        var body = level.Body;

        level.Builder.StartBuild();

        // No build has ended yet, so there is no saved body to bring back and the current one must
        // stay.
        Assert.Same(body, level.Body);
        Assert.Same(body, part.Node.Parent);
        Assert.True(part.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(level.Builder.isBuilding);
        Assert.True(level.Platform.ActiveSelf);
        Assert.False(level.Menu.ActiveSelf);
        Assert.False(level.Vehicle.Enabled || level.Tires.Enabled || level.Audio.Enabled);
        Assert.True(level.CarBody.IsKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, level.CarBody.CollisionDetection);
    }

    [Fact]
    public void EnteringAgainPutsBackTheCarSavedWhenBuildingEnded()
    {
        level.Builder.StartBuild();
        level.Place(level.Block, new Vector3(0, 0.5f, 0));
        level.Place(level.Block, new Vector3(1, 0.5f, 0));
        // The first two blocks meet at x = 0.5 and join; this one spans z 2 to 3, 1.5 clear of
        // them, so it becomes the one loose part when building ends.
        level.Place(level.Block, new Vector3(1, 0.5f, 2.5f));
        var poses = level.Body.Children.Select(c => (c.LocalPosition, c.LocalRotation)).ToArray();

        level.Builder.EndBuild();
        level.Host.RunSeconds(1f);
        Assert.NotEqual(Vector3.Zero, level.Car.Node.Position);
        Assert.Equal(1, level.Loose.Node.ChildCount);

        level.Builder.StartBuild();

        var body = level.Body;
        Assert.Equal("body", body.Owner.Name);
        Assert.True(body.Owner.ActiveInHierarchy);
        Assert.Same(level.Car.Node, body.Parent);
        Assert.Equal(Vector3.Zero, level.Car.Node.LocalPosition);
        Assert.Equal(poses, body.Children.Select(c => (c.LocalPosition, c.LocalRotation)).ToArray());
        Assert.All(body.Children, c => Assert.True(c.Owner.GetComponent<RigidBody>()!.IsKinematic));
        Assert.Equal(0, level.Loose.Node.ChildCount);
        Assert.Null(level.Builder.carBodyClone);
        Assert.Single(level.Car.Node.Children, c => c.Owner.Name == "body");
        // Single demands exactly one taken point on the first block, and its partner must be the
        // restored neighbour, not a part of the driven body.
        var connected = body.GetChild(0).Owner.GetComponentsInChildren<SnapPoint>().Single(p => !p.IsFree);
        Assert.Same(body.GetChild(1).Owner, connected.connectedWith);
    }

    [Fact]
    public void LeavingWhileTheBodyStillGlidesDownPutsItAtRestBeforeTheDriveAndNothingMovesItAfter()
    {
        level.Builder.StartBuild();
        level.Place(level.Block, new Vector3(0, 0.5f, 0));
        level.Body.Position += new Vector3(0, 1f, 0);
        level.Builder.AdjustHeightToGround();
        level.Frame(3);
        Assert.True(level.Body.Position.Y > 0.5f, "the glide has only begun");

        level.Builder.EndBuild();
        // Read before another frame runs: EndBuild itself must finish the glide, and the half
        // second that follows must not change the pose.
        var atRest = level.Body.LocalPosition;
        level.Frame(30);

        Assert.Equal(0f, level.Body.Position.Y - level.Car.Node.Position.Y, 3);
        Assert.Equal(atRest, level.Body.LocalPosition);
    }

    [Fact]
    public void LeavingWithAPartBeingDraggedDiscardsTheCopyBeforeSaving()
    {
        level.Builder.StartBuild();
        level.Builder.OnPartSelect(level.Block);

        level.Builder.EndBuild();
        level.Frame();

        Assert.Null(level.Builder.draggedObject);
        Assert.Equal(0, level.Builder.carBodyClone!.Node.ChildCount);
        Assert.Empty(SceneQuery.All<DraggableCollisionChecker>(includeInactive: true));
    }

    [Fact]
    public void APressIsIgnoredOutsideBuildMode()
    {
        level.Place(level.Block, new Vector3(0, 0.5f, 0));

        // This is the top of the block, which spans y 0 to 1, so the press does land on a part.
        level.PressAt(new Vector3(0, 1, 0));

        Assert.Null(level.Builder.selectedCarBodyPart);
        Assert.False(level.Builder.isCameraDragging);
    }
}
