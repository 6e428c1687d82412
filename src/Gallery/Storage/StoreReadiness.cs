using Microsoft.Extensions.Logging;

namespace Boltwork.Gallery.Storage;

/// <summary>The schema is newer than this program: nothing it writes could be trusted, so it does not start.</summary>
internal sealed class SchemaTooNewException(string message) : InvalidOperationException(message);

/// <summary>
/// Waits for the store to be reachable and set up: a database that is down, refuses the password or
/// is still starting is tried again, less often the longer it lasts, until it answers.
/// </summary>
internal static partial class StoreReadiness
{
    /// <summary>True once the schema is in place; false when stopped first.</summary>
    /// <exception cref="SchemaTooNewException">The store was set up by a newer program.</exception>
    public static async Task<bool> WaitForAsync(GalleryStore store, ILogger logger, CancellationToken stop)
    {
        var delay = TimeSpan.FromMilliseconds(500);
        while (true)
        {
            try
            {
                await store.MigrateAsync(stop);
                return true;
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return false;
            }
            catch (Exception e) when (e is not SchemaTooNewException)
            {
                LogNotReachable(logger, e.GetType().Name, e.Message, delay.TotalSeconds);
            }
            try
            {
                await Task.Delay(delay, stop);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, TimeSpan.FromSeconds(10).Ticks));
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The store cannot be used yet ({Kind}: {Reason}); trying again in {Seconds} s")]
    static partial void LogNotReachable(ILogger logger, string kind, string reason, double seconds);
}
