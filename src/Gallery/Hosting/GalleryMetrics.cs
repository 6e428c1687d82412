using Prometheus;

namespace Boltwork.Gallery.Hosting;

/// <summary>
/// What an operator scrapes from /metrics besides the request counts and latencies by path and status
/// (those come from the library's HTTP middleware): error answers by error name, time spent in the
/// store by operation, and rate-limit refusals by quota.
/// </summary>
internal static class GalleryMetrics
{
    public static readonly Counter Errors = Metrics.CreateCounter(
        "gallery_errors_total", "Error answers sent, by the contract's error name.", "error");

    public static readonly Histogram StoreSeconds = Metrics.CreateHistogram(
        "gallery_store_seconds", "Time spent in the store per operation.",
        new HistogramConfiguration
        {
            LabelNames = ["operation"],
            Buckets = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5],
        });

    public static readonly Counter RateLimitRefusals = Metrics.CreateCounter(
        "gallery_rate_limit_refusals_total", "Requests refused because a quota ran out, by quota.", "quota");
}
