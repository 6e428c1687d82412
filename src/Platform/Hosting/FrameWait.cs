namespace Boltwork.Platform;

/// <summary>
/// Waits out an idle or calm frame in short naps, polling the devices between them, and ends early
/// when anything arrives. A poll of events forgets the presses and releases the poll before it
/// brought, so what is already there (from the poll that ended the last drawn frame) is looked at
/// before the next poll: a key pressed during that frame would otherwise never reach the game.
/// </summary>
internal static class FrameWait
{
    /// <summary>True when something arrived (the next frame runs at once); false when the time was up first.</summary>
    public static bool Until(Func<bool> arrived, Func<bool> timeUp, Action nap, Action poll)
    {
        while (true)
        {
            if (arrived()) return true;
            if (timeUp()) return false;
            nap();
            poll();
        }
    }
}
