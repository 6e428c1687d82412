/*
 * Exercises the way from a moving car to the digits on screen. SpeedTracker measures how far the
 * car's centre moves and smooths the result, SpeedUiUpdater hands the speed to a UIDigitalValue,
 * and that rounds it and limits how often the label changes. Some tests let the objects run for
 * many frames, while others write the fields directly and run a frame or two to pin down a single
 * step.
 */
using System.Numerics;
using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Platform;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Tests.Driving;

public sealed class SpeedDisplayTests : IDisposable
{
    private readonly DriveHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Moves its node by velocity times the fixed step, so every physics step covers the same
    /// distance and the tracker has a known speed to measure.
    /// </summary>
    private sealed class SteadyMover : Component
    {
        public Vector3 Velocity;
        protected override void OnPhysicsStep() => Node.Position += Velocity * GameTime.FixedDeltaTime;
    }

    /// <summary>
    /// Midpoints go to the even digit: 12.25 gives 12.2, 2.5 gives 2 and 3.5 gives 4. 9.96 rounds
    /// to 10.0 and loses its zero, and -0.3 must not leave a minus sign in front of the 0.
    /// </summary>
    [Theory]
    [InlineData(12.25f, 1, "12.2")]
    [InlineData(12.35f, 1, "12.4")]
    [InlineData(2.5f, 0, "2")]
    [InlineData(3.5f, 0, "4")]
    [InlineData(9.96f, 1, "10")]
    [InlineData(0.1f, 3, "0.1")]
    [InlineData(1234567f, 0, "1234567")]
    [InlineData(-0.3f, 0, "0")]
    public void FormatRoundsHalvesToEvenWithoutTrailingZeros(float value, int digits, string expected) =>
        Assert.Equal(expected, UIDigitalValue.Format(value, digits));

    [Fact]
    public void SmallChangeWaitsForTheRefreshTimeWhileALargeChangeShowsAtOnce()
    {
        var label = new SceneObject("speed").AddComponent<UIDigitalValue>();
        label.value = 10f;
        host.Frames();
        Assert.Equal("10", label.Text);
        float writtenAt = label.lastUpdateTime;

        label.precisionDigits = 2;
        label.value = 10.15f;
        host.Frames();
        Assert.Equal("10", label.Text);
        host.Host.RunUntil(() => label.Text != "10", 100);
        Assert.Equal("10.15", label.Text);
        Assert.True(label.lastUpdateTime - writtenAt > 0.5f);

        // This step of 0.25 shows in the next frame, whereas the step of 0.15 above had to wait.
        label.value = 10.4f;
        host.Frames();
        Assert.Equal("10.4", label.Text);
    }

    [Fact]
    public void TrackerShowsSteadySpeedAndDecaysToZeroAtRest()
    {
        var car = new SceneObject("car");
        new SceneObject("part", car.Node).AddComponent<Item>();
        var mover = car.AddComponent<SteadyMover>();
        var tracker = car.AddComponent<SpeedTracker>();
        mover.Velocity = new Vector3(0f, 0f, 10f);
        // The quick average halves its error at each step, so after 40 steps nothing visible is
        // left of it. The slow one closes a hundredth of the gap and has reached about 10 × (1 −
        // 0.99^40), or 3.3.
        host.Frames(40);
        Assert.Equal(10f, tracker.speed, 3);
        Assert.True(tracker.velocityAverage3.Z is > 3f and < 10f); // the slow average lags behind

        mover.Velocity = Vector3.Zero;
        host.Frames(40);
        Assert.Equal(0f, tracker.speed, 3);
    }

    [Fact]
    public void UpdaterAddsALabelValueAndFeedsItTheSpeed()
    {
        var car = new SceneObject("car");
        var tracker = car.AddComponent<SpeedTracker>();
        var label = new SceneObject("label");
        var text = label.AddComponent<Label>();
        var updater = label.AddComponent<SpeedUiUpdater>();
        updater.speedTracker = tracker;
        Assert.NotNull(label.GetComponent<UIDigitalValue>());
        // A running tracker would overwrite the speed set by hand on the next line.
        tracker.Enabled = false;
        tracker.speed = 7.4f;
        host.Frames(2);
        Assert.Equal(7.4f, label.GetComponent<UIDigitalValue>()!.value);
        Assert.Equal("7", text.Text);
    }

    [Fact]
    public void SmallChangeShowsAtTheFirstFramePastHalfASecond()
    {
        var label = new SceneObject("speed").AddComponent<UIDigitalValue>();
        label.value = 10f;
        host.Frames();
        label.value = 10.1f;
        host.Frames(24); // 0.48 s
        Assert.Equal("10", label.Text);
        host.Frames(2);  // 0.52 s
        // The stored value is compared because, unlike the text, it is not rounded.
        Assert.Equal(10.1f, label.lastValue);
    }

    [Fact]
    public void TrackerMovesTheQuickAverageHalfwayAndTheSlowOneAHundredthTowardsEachMeasurement()
    {
        var car = new SceneObject("car");
        new SceneObject("part", car.Node).AddComponent<Item>();
        var tracker = car.AddComponent<SpeedTracker>();
        host.Frames();
        // One step measures 10 units a second along z: the centre stands 10 × dt ahead of where it was.
        tracker.previousPosition = utils.ObjectUtils.CalculateCentre(car.Node) - new Vector3(0f, 0f, 10f * 0.02f);
        // From zero, one step exposes the weights: half of 10 is 5 and a hundredth of 10 is 0.1.
        tracker.velocity = tracker.velocityAverage3 = Vector3.Zero;

        host.Frames();

        Assert.Equal(5f, tracker.velocity.Z, 3);
        Assert.Equal(5f, tracker.speed, 3);
        Assert.Equal(0.1f, tracker.velocityAverage3.Z, 4);
    }
}
