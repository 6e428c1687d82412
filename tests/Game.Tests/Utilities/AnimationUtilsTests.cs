/*
 * Checks how AnimationUtils.AnimatePosition moves a node over time, using a headless host whose
 * frames last 0.125 s so that positions can be stated exactly. A small component runs the
 * routines, and each host frame advances them one step.
 */
using System.Collections;
using System.Numerics;
using Boltwork.Platform;
using utils;

namespace Boltwork.Game.Tests.Utilities;

public sealed class AnimationUtilsTests : IDisposable
{
    private sealed class RoutineHost : Component;

    private readonly HeadlessHost host = new(frameSeconds: 0.125f);
    private readonly RoutineHost routines;
    private readonly SceneObject moved = new("moved");

    public AnimationUtilsTests()
    {
        routines = new SceneObject("host").AddComponent<RoutineHost>();
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void PositionMovesByElapsedSecondsThenLandsOnTheGoal()
    {
        var steps = new List<float>();
        var routine = routines.StartRoutine(AnimationUtils.AnimatePosition(moved.Node, new Vector3(0, -1, 0), 0.5f));
        steps.Add(moved.Node.Position.Y);
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame();
            steps.Add(moved.Node.Position.Y);
        }

        // The fraction of the way is the elapsed seconds, not elapsed divided by duration. The
        // first step runs inside StartRoutine, giving 0.125, and the 0.5 s routine has come only
        // halfway, to -0.5, when its time is up; the next step jumps to -1.
        Assert.Equal([-0.125f, -0.25f, -0.375f, -0.5f, -1f, -1f], steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ADurationAboveOneSecondArrivesAfterOneSecondAndWaits()
    {
        var routine = routines.StartRoutine(AnimationUtils.AnimatePosition(moved.Node, new Vector3(8, 0, 0), 1.5f));
        // The first step plus 7 frames make 1 s, hence a fraction of 1 and X at 8. The routine
        // still runs until 1.5 s have passed, which the next 5 frames cover.
        host.RunFrames(7);
        Assert.Equal(8f, moved.Node.Position.X);
        Assert.True(routine.IsRunning);
        host.RunFrames(5);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NoDurationSetsTheGoalAtOnce(float time)
    {
        var routine = routines.StartRoutine(AnimationUtils.AnimatePosition(moved.Node, new Vector3(3, 4, 5), time));

        // No frame has run since the start, so zero and negative durations both finish within
        // StartRoutine.
        Assert.Equal(new Vector3(3, 4, 5), moved.Node.Position);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void TheRoutineCannotBeRestarted()
    {
        IEnumerator routine = AnimationUtils.AnimatePosition(moved.Node, Vector3.One, 1f);
        Assert.Throws<NotSupportedException>(routine.Reset);
    }
}
