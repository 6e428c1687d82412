using Boltwork.Platform;

namespace Boltwork.Game.Tests.Autoplay;

/// <summary>A test that opens a window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.IsAvailable) Skip = "Needs a window: " + DisplayCheck.WhyNot + ".";
    }
}
