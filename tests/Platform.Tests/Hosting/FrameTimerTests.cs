/*
 * Checks how FrameTimer turns measured wall time into the time handed to a frame, alone and then
 * driving an animation through the engine. Each timer is built with the length of an ordinary
 * frame, which stands in for the first measurement and for the one after LoadingWork.
 */
using System.Numerics;

namespace Boltwork.Platform.Tests.Hosting;

/// <summary>The time a window frame hands the engine: wall time, bar long stalls and the frames after loading.</summary>
public class FrameTimerTests
{
    [Theory]
    [InlineData(1.0 / 60, 1f / 60)]
    [InlineData(0.25, 0.25f)]
    [InlineData(0.45, 0.45f)]
    [InlineData(3.0, FrameTimer.LongestFrameSeconds)]
    [InlineData(-0.01, 0f)]
    public void AFrameCountsTheWallTimeSinceTheLastUpToALongStall(double measured, float handed)
    {
        var timer = new FrameTimer(1f / 60);
        // Uses up the first frame, whose measurement is ignored. Without it every row would get
        // 1/60.
        timer.Next(1.0 / 60);
        Assert.Equal(handed, timer.Next(measured), 5);
    }

    [Fact]
    public void TheFirstFrameAndTheOneAfterLoadingWorkCountAsOrdinaryFrames()
    {
        var timer = new FrameTimer(1f / 30);
        Assert.Equal(1f / 30, timer.Next(1.2), 5);
        Assert.Equal(0.2f, timer.Next(0.2), 5);
        // This replaces one measurement only: 0.8 becomes 1/30, and the 0.01 after it counts as
        // measured.
        timer.LoadingWork();
        Assert.Equal(1f / 30, timer.Next(0.8), 5);
        Assert.Equal(0.01f, timer.Next(0.01), 5);
    }

    [Fact]
    public void AFlightOfFourAndAHalfSecondsEndsAfterFourAndAHalfSecondsAtFourFramesASecond()
    {
        using var t = new TestHost();
        var ended = new List<float>();
        var flight = new SceneObject("flight");
        flight.AddComponent(new FlightEnd { Ended = ended });
        flight.AddComponent(new KeyframeAnimation
        {
            Keys = { new Keyframe(0f, Vector3.Zero, Quaternion.Identity), new Keyframe(4.5f, new Vector3(0, 0, 10), Quaternion.Identity) },
            Events = { (4.5f, nameof(FlightEnd.OnEnd)) },
        });
        var timer = new FrameTimer(1f / 60);
        double wall = 0;
        for (int frame = 0; frame < 40 && ended.Count == 0; frame++)
        {
            wall += 0.25;
            t.Engine.RunFrame(timer.Next(0.25));
        }
        Assert.Single(ended);
        // The first frame hands over 1/60 instead of 0.25, so 18 frames reach only about 4.27 s.
        // The 19th passes 4.5 s, at 4.75 s of wall time.
        Assert.InRange(wall, 4.5, 4.75 + 1e-9);
    }

    private sealed class FlightEnd : Component
    {
        public List<float> Ended = null!;
        public void OnEnd() => Ended.Add(GameTime.Time);
    }
}
