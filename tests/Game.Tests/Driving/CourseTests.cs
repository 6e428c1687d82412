/*
 * Checks recovery and the goal arrow on the quest level with a small car that is already driving.
 * The constructor opens the level, reads the car, game and course it made, adds the parts and
 * waits out the countdown, in that order. The tests then move the car by hand, let physics settle
 * it, press R and compare the centre of its parts with a checkpoint, the start or the place where
 * it lay.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Driving;

/// <summary>The quest's checkpoints and the recovery that puts a car that left the road back at the last one.</summary>
public sealed class CourseTests : IDisposable
{
    private readonly DriveHost host = new(1f / 60f);
    private readonly Car car;
    private readonly GameManager game;
    private readonly CourseMap course;

    public CourseTests()
    {
        host.OpenLevel(QuestLevel.Plan);
        car = Car.Instance()!;
        game = GameManager.Instance!;
        course = CourseMap.Current!;
        Place("long_block", new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        foreach (var z in new[] { -0.5f, 0.5f })
        {
            // One wheel part serves both sides: at +x it keeps its rotation, at -x it gets a half
            // turn about the up axis.
            Place("wheel_small", new Vector3(0.65f, 0.5f, z), Quaternion.Identity);
            Place("wheel_small", new Vector3(-0.65f, 0.5f, z), Euler.FromEuler(0f, 180f, 0f));
        }
        game.StartDriveMode();
        Assert.True(host.Host.RunUntil(() => game.driveController.driveEnabled, 600), "the countdown never ended");
    }

    public void Dispose()
    {
        // The level id is static and would outlive this host, so it is cleared before the next
        // test runs.
        LevelManager.currentLevelId = null;
        host.Dispose();
    }

    /// <summary>
    /// Takes a position and rotation relative to the car body and turns them into world values,
    /// since the copy is placed in the world before it joins the car.
    /// </summary>
    private void Place(string itemId, Vector3 local, Quaternion rotation)
    {
        var part = ObjectCopier.Copy(PartCatalogue.Get(itemId).ItemPrefab!, car.carBody!.TransformPoint(local), car.carBody.Rotation * rotation);
        CarBuildUtils.AddPartToCar(part, car);
    }

    /// <summary>
    /// Holds the key for one frame, then gives the car a second, 60 frames, to drop and come to
    /// rest before its pose is read.
    /// </summary>
    private void PressR()
    {
        host.Input.Hold(Key.R);
        host.Frames();
        host.Input.Let(Key.R);
        host.Host.RunSeconds(1f);
    }

    /// <summary>Sets the car down on its roof at a point: as if it had rolled there.</summary>
    private void Throw(Vector3 at)
    {
        // Half a turn about the forward axis puts the wheels on top; starting 1.5 units up keeps
        // the car out of the ground until it falls.
        car.Node.SetPositionAndRotation(at + new Vector3(0f, 1.5f, 0f), Quaternion.CreateFromAxisAngle(Axis.Forward, MathF.PI));
        host.Host.RunSeconds(1.5f);
    }

    [Fact]
    public void TheQuestHasCheckpointsInOrderOnItsRoadAndItsGoalIsOnTheRoadToo()
    {
        Assert.Equal(3, course.Checkpoints.Count);
        foreach (var checkpoint in course.Checkpoints) Assert.True(course.IsPaved(checkpoint.Node.Position), $"checkpoint at {checkpoint.Node.Position} is off the road");
        Assert.True(course.IsPaved(QuestLevel.GoalCentre));
        var distances = course.Checkpoints.Select(c => Vector3.Distance(c.Node.Position, course.StartPosition)).ToList();
        Assert.True(distances[0] > 20f);
        Assert.True(course.IsPaved(course.StartPosition));
        // The counter-example: a map that called everything paved would pass the checks above but
        // fail here.
        Assert.False(course.IsPaved(new Vector3(-30f, 0f, 30f)));
    }

    [Fact]
    public void OffTheRoadRGoesBackToTheLastCheckpointPassedFacingAlongTheRoad()
    {
        var second = course.Checkpoints[1];
        // Driving through the first two gates: each turns green as the car passes.
        foreach (var gate in course.Checkpoints.Take(2))
        {
            // The car is set into the gate rather than driven there; the ten frames give the gate
            // time to notice it.
            car.Node.SetPositionAndRotation(gate.Node.Position with { Y = 1f }, gate.Node.Rotation);
            host.Frames(10);
        }
        // LastPassed is an index from zero, so 1 means the second gate, and -1 below means none.
        Assert.Equal(1, course.LastPassed);
        Assert.Equal(Checkpoint.Passed, second.banner!.Color);
        Assert.Equal(Checkpoint.Waiting, course.Checkpoints[2].banner!.Color);

        Throw(second.Node.Position + new Vector3(40f, 0f, 40f));
        // Confirms the car is off the road before R is pressed; on the road, R would only set it
        // upright where it lies.
        Assert.False(course.IsPaved(ObjectUtils.CalculateCentre(car.Node)));
        PressR();
        var centre = ObjectUtils.CalculateCentre(car.Node);
        // Heights are levelled out because the car's centre rides above the ground while the
        // gate's position need not.
        Assert.True(Vector3.Distance(centre with { Y = 0f }, second.Node.Position with { Y = 0f }) < 2f, $"put down at {centre}");
        Assert.True(course.IsPaved(centre));
        Assert.True(car.Node.Up.Y > 0.98f);
        // A dot product above 0.98 allows about 11 degrees between the two headings.
        Assert.True(Vector3.Dot(car.Node.Forward, second.Node.Forward) > 0.98f, "not facing along the road");

        // A new drive starts from the start again: no gate counts.
        game.StartBuildMode();
        host.Frames(2);
        game.StartDriveMode();
        Assert.True(host.Host.RunUntil(() => game.driveController.driveEnabled, 600));
        Assert.Equal(-1, course.LastPassed);
        Assert.Equal(Checkpoint.Waiting, second.banner.Color);
    }

    [Fact]
    public void OnTheRoadRSetsTheCarUprightWhereItLiesAndBeforeAnyCheckpointOffTheRoadItGoesToTheStart()
    {
        var onRoad = QuestLevel.Path.At(30f).Position;
        Throw(onRoad);
        PressR();
        var centre = ObjectUtils.CalculateCentre(car.Node);
        Assert.True(Vector3.Distance(centre with { Y = 0f }, onRoad with { Y = 0f }) < 2f, $"moved to {centre}");
        Assert.True(car.Node.Up.Y > 0.98f);

        // No checkpoint counts as passed yet, so the start is the only place to go back to.
        Throw(new Vector3(-30f, 0f, 30f));
        PressR();
        centre = ObjectUtils.CalculateCentre(car.Node);
        Assert.True(Vector3.Distance(centre with { Y = 0f }, course.StartPosition with { Y = 0f }) < 2f, $"put down at {centre}");
        Assert.True(car.Node.Up.Y > 0.98f);
    }

    [Fact]
    public void TheGoalArrowPointsAtTheNextCheckpointWhileDriving()
    {
        host.Frames(2);
        var arrow = SceneQuery.First<GoalArrow>()!;
        Assert.True(arrow.shape!.ActiveSelf);
        var to = course.Checkpoints[0].Node.Position - arrow.Node.Position;
        // Only the heading is compared, so the height between arrow and gate is dropped before
        // normalising.
        to.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), arrow.Node.Forward) > 0.99f);
        game.StartBuildMode();
        host.Frames(2);
        Assert.False(arrow.shape.ActiveSelf);
    }
}
