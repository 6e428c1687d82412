using System.Text;
using Boltwork.Gallery.Verification;

namespace Boltwork.Gallery.Web.Tests.Support;

/// <summary>
/// Stands in for the game's replay in the pages' tests: a run is the time it is to be verified at,
/// as text. What the pages show of verified runs is what is tested here, not the replay.
/// </summary>
public sealed class AcceptingVerifier : IRunVerifier
{
    public static string RunOf(long timeMs) => Convert.ToBase64String(Encoding.UTF8.GetBytes(timeMs.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public ReplayVerdict Verify(RunToVerify run, CancellationToken cancel)
    {
        var time = long.Parse(Encoding.UTF8.GetString(run.Run), System.Globalization.CultureInfo.InvariantCulture);
        return ReplayVerdict.Verified((int)(time / 20), time);
    }
}
