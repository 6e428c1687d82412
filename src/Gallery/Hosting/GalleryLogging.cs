using Microsoft.Extensions.Logging;

namespace Boltwork.Gallery.Hosting;

/// <summary>The console log of the service and of its verifier workers: the same lines from both.</summary>
internal static class GalleryLogging
{
    public static void AddConsole(ILoggingBuilder logging, bool json)
    {
        if (json)
            logging.AddJsonConsole(o =>
            {
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
                o.UseUtcTimestamp = true;
            });
        else
            logging.AddSimpleConsole(o => o.SingleLine = true);
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
    }
}
