namespace Boltwork.Platform.Tests.Hosting;

/// <summary>
/// The wait of an idle or calm window frame, against devices that behave as the window's do: a poll
/// brings what came since the last one and forgets what the last one brought.
/// </summary>
public class FrameWaitTests
{
    /// <summary>Events come in between polls; a poll makes those the ones the game can read.</summary>
    private sealed class Devices
    {
        private bool cameIn;

        public bool Brought { get; private set; }
        public int Naps { get; private set; }

        public void Press() => cameIn = true;

        public void Poll()
        {
            Brought = cameIn;
            cameIn = false;
        }

        public bool Wait(int napsAllowed, Action<int>? duringNap = null) => FrameWait.Until(
            arrived: () => Brought,
            timeUp: () => Naps >= napsAllowed,
            nap: () => { Naps++; duringNap?.Invoke(Naps); },
            poll: Poll);
    }

    [Fact]
    public void AKeyBroughtByTheFramesOwnPollEndsTheWaitAndIsStillThereToRead()
    {
        var devices = new Devices();
        devices.Press();
        devices.Poll(); // the poll that ends a drawn frame
        Assert.True(devices.Wait(napsAllowed: 5));
        Assert.Equal(0, devices.Naps);
        Assert.True(devices.Brought, "the wait polled the key away before the game read it");
    }

    [Fact]
    public void AKeyPressedDuringTheWaitEndsItAtTheNextPoll()
    {
        var devices = new Devices();
        Assert.True(devices.Wait(napsAllowed: 10, duringNap: nap => { if (nap == 3) devices.Press(); }));
        Assert.Equal(3, devices.Naps);
        Assert.True(devices.Brought);
    }

    [Fact]
    public void WithNothingArrivingTheWaitLastsItsTimeAndSaysSo()
    {
        var devices = new Devices();
        Assert.False(devices.Wait(napsAllowed: 4));
        Assert.Equal(4, devices.Naps);
    }
}
