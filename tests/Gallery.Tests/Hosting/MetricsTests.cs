using System.Collections;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Hosting;

public sealed class MetricsTests
{
    [Fact]
    public async Task MetricsInPrometheusTextCountRequestsErrorsStoreTimeAndRefusals()
    {
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite, new GalleryLimits { SignInsPerMinutePerAddress = 1 }, new TestClock());
        var player = await gallery.NewPlayerAsync();
        (await gallery.SearchAsync(player)).ShouldBeOk();
        await gallery.PostAsync("/no/such/path", "{}");
        Assert.Equal(429, (int)(await gallery.LoginAsync("CustomId", "second-device-0001")).Status);

        using var response = await gallery.Http.GetAsync("/metrics");
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(200, (int)response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("# TYPE http_request_duration_seconds histogram", text);
        Assert.Matches("http_requests_received_total\\{code=\"200\",method=\"POST\"[^}]*endpoint=\"/catalog/search\"", text);
        Assert.Contains("gallery_errors_total{error=\"NotFound\"}", text);
        Assert.Contains("gallery_errors_total{error=\"RateLimited\"}", text);
        Assert.Contains("gallery_store_seconds_bucket{operation=\"search\"", text);
        Assert.Contains("gallery_rate_limit_refusals_total{quota=\"sign-ins\"}", text);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("json", true)]
    [InlineData("text", false)]
    public void LogFormatIsJsonUnlessTextIsAsked(string? format, bool json)
    {
        var args = format is null ? new[] { "--data-dir", Path.GetTempPath() } : ["--data-dir", Path.GetTempPath(), "--log-format", format];
        Assert.Equal(json, GallerySettings.FromArguments(args, new Hashtable()).JsonLogs);
    }

    [Fact]
    public void ScaleOutSettingsAreRead()
    {
        var options = GallerySettings.FromArguments(
            ["--data-dir", Path.GetTempPath(), "--trusted-proxies", "127.0.0.1, ::1", "--search-timeout-ms", "40", "--failed-authentications-per-minute", "9"],
            new Hashtable());
        Assert.Equal(["127.0.0.1", "::1"], options.TrustedProxies.Select(a => a.ToString()));
        Assert.Equal(TimeSpan.FromMilliseconds(40), options.SearchTimeout);
        Assert.Equal(9, options.Limits.FailedAuthenticationsPerMinutePerAddress);
        Assert.Throws<BadSettingException>(() => GallerySettings.FromArguments(["--trusted-proxies", "nginx"], new Hashtable()));
    }
}
