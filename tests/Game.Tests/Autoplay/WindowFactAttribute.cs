using System.Runtime.CompilerServices;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Autoplay;

/// <summary>A test that opens a window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!DisplayCheck.IsAvailable) Skip = "Needs a window: " + DisplayCheck.WhyNot + ".";
    }
}
