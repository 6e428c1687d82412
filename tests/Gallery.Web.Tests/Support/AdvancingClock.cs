namespace Boltwork.Gallery.Web.Tests.Support;

/// <summary>
/// The system's time, but every reading at least a millisecond after the one before: cars a test
/// publishes one after another never share a creation millisecond, so the newest-first order it
/// expects is the order it published in, however fast the machine answers (ties would otherwise
/// fall to the items' random ids).
/// </summary>
public sealed class AdvancingClock : TimeProvider
{
    readonly Lock gate = new();
    DateTimeOffset last = DateTimeOffset.MinValue;

    public override DateTimeOffset GetUtcNow()
    {
        var now = System.GetUtcNow();
        lock (gate)
        {
            var floor = last.AddMilliseconds(1);
            last = now > floor ? now : floor;
            return last;
        }
    }
}
