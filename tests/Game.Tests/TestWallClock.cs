namespace Boltwork.Game.Tests;

/// <summary>
/// A wall clock a test moves by hand: it reads <see cref="Now"/> (a local time is converted; a time of
/// unspecified kind is taken as UTC, as the service's times are); the system's clock until a test sets one.
/// </summary>
public sealed class TestWallClock : TimeProvider
{
    public Func<DateTime>? Now { get; set; }

    public override DateTimeOffset GetUtcNow()
    {
        if (Now is not { } now) return System.GetUtcNow();
        var time = now();
        return time.Kind == DateTimeKind.Local ? new DateTimeOffset(time).ToUniversalTime() : new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc));
    }
}
