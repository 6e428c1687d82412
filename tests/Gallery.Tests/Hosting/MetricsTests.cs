/*
 * Checks what the gallery tells its operator through Prometheus metrics and how it reads its
 * command-line settings. The metrics tests first send traffic to the public address, then scrape
 * the separate management address and search the text for expected series or forbidden details.
 * The settings tests start no service: they call GallerySettings.FromArguments with an empty
 * Hashtable, so nothing but the arguments decides the result.
 */
using System.Collections;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Hosting;

public sealed class MetricsTests
{
    /// <summary>
    /// One request of each kind is sent before the scrape, since a labelled series appears once
    /// something has been counted under it.
    /// </summary>
    [Fact]
    public async Task MetricsInPrometheusTextCountRequestsErrorsStoreTimeAndRefusals()
    {
        // The quota of one sign-in is spent by NewPlayerAsync, so the later login is refused and
        // feeds both the RateLimited error and the sign-ins refusal. Port 0 lets the system choose
        // a free port, which is why the client below asks ManagementAddress for it.
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite, new GalleryLimits { SignInsPerMinutePerAddress = 1 }, new TestClock(),
            o => o with { ManagementUrls = "http://127.0.0.1:0" });
        var player = await gallery.NewPlayerAsync();
        (await gallery.SearchAsync(player)).ShouldBeOk();
        await gallery.PostAsync("/no/such/path", "{}");
        Assert.Equal(429, (int)(await gallery.LoginAsync("CustomId", "second-device-0001")).Status);

        using var management = new HttpClient { BaseAddress = gallery.ManagementAddress };
        using var response = await management.GetAsync("/metrics");
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(200, (int)response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("# TYPE http_request_duration_seconds histogram", text);
        // [^}]* allows further labels between method and endpoint but cannot cross the closing
        // brace, so both must belong to the same series.
        Assert.Matches("http_requests_received_total\\{code=\"200\",method=\"POST\"[^}]*endpoint=\"/catalog/search\"", text);
        Assert.Contains("gallery_errors_total{error=\"NotFound\"}", text);
        Assert.Contains("gallery_errors_total{error=\"RateLimited\"}", text);
        Assert.Contains("gallery_store_seconds_bucket{operation=\"search\"", text);
        Assert.Contains("gallery_rate_limit_refusals_total{quota=\"sign-ins\"}", text);
    }

    /// <summary>
    /// Compares a gallery that has a management address with one that has none: neither may serve
    /// metrics publicly, and the second has no address to serve them from.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task MetricsAreOffThePublicAddressAndNameNoConnectionDetail(StoreKind kind)
    {
        await using var gallery = await TestGallery.StartAsync(kind, adjust: o => o with { ManagementUrls = "http://127.0.0.1:0" });
        var player = await gallery.NewPlayerAsync();
        (await gallery.SearchAsync(player)).ShouldBeOk();
        await using var unmanaged = await TestGallery.StartAsync(StoreKind.Sqlite);

        // On the public address, even naming the management address as its host, there are none.
        using var asked = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        // The request still goes over the public connection and just claims the management host.
        // Routing that trusted the Host header alone would hand out the metrics here.
        asked.Headers.Host = gallery.ManagementAddress!.Authority;
        using var publicAnswer = await gallery.Http.SendAsync(asked);
        using var noneAtAll = await unmanaged.Http.GetAsync("/metrics");
        using var management = new HttpClient { BaseAddress = gallery.ManagementAddress };
        var text = await management.GetStringAsync("/metrics");

        Assert.Equal(404, (int)publicAnswer.StatusCode);
        Assert.Equal(404, (int)noneAtAll.StatusCode);
        Assert.Null(unmanaged.ManagementAddress);
        Assert.Contains("gallery_store_seconds", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// What an operator scrapes from a service of its own (this test process has pools of its own that
    /// would be in the same registry): the store's pool is named, its connection string is not.
    /// </summary>
    [Fact]
    public async Task TheMetricsOfAServiceOnPostgreSqlNameNoConnectionDetail()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Postgres);
        // The service is a separate process, so its management port is chosen beforehand for the
        // test to know where to scrape.
        var port = GalleryProcess.FreePort();
        await using var service = await GalleryProcess.StartAsync(store.DataDir, store.Database, "metrics-test",
            ["--token-secret", TestGallery.SharedTokenSecret, "--management-urls", $"http://127.0.0.1:{port}"]);
        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        (await http.GetAsync("/health")).EnsureSuccessStatusCode();
        using var management = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        var text = await management.GetStringAsync("/metrics");

        var connection = new Npgsql.NpgsqlConnectionStringBuilder(store.Database);
        // Finding the pool's name shows that pool metrics are present; without it the checks for
        // missing details could pass on a text that has none.
        Assert.Contains("pool_name=\"gallery\"", text, StringComparison.Ordinal);
        // Host and port are looked for in quotes, as whole label values, because bare port digits
        // could turn up inside an unrelated number. On failure the message shows up to three
        // offending lines.
        foreach (var detail in new[] { "Host=", "Username=", connection.Username!, connection.Database!, connection.SearchPath!, $"\"{connection.Host}\"", $"\"{connection.Port}\"" })
            Assert.True(!text.Contains(detail, StringComparison.Ordinal), string.Join("\n", text.Split('\n').Where(l => l.Contains(detail, StringComparison.Ordinal)).Take(3)));
    }

    /// <summary>
    /// With null the option is left out altogether, which tests the default and not an empty value.
    /// </summary>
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
            ["--data-dir", Path.GetTempPath(), "--trusted-proxies", "127.0.0.1, ::1, 10.8.0.0/16", "--search-timeout-ms", "40", "--failed-authentications-per-minute", "9"],
            new Hashtable());
        // A bare address becomes a network of one host, /32 for IPv4 and /128 for IPv6. Spaces
        // after the commas are dropped and the order is kept.
        Assert.Equal(["127.0.0.1/32", "::1/128", "10.8.0.0/16"], options.TrustedProxies.Select(a => a.ToString()));
        Assert.Equal(TimeSpan.FromMilliseconds(40), options.SearchTimeout);
        Assert.Equal(9, options.Limits.FailedAuthenticationsPerMinutePerAddress);
        // A host name is refused with an exception and not skipped, so a mistyped proxy does not
        // go unnoticed.
        Assert.Throws<BadSettingException>(() => GallerySettings.FromArguments(["--trusted-proxies", "nginx"], new Hashtable()));
    }
}
