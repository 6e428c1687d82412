using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Cluster;

/// <summary>
/// Three service processes on one PostgreSQL schema behind nginx, started once for the cluster tests,
/// with the contract's own limits. Without PostgreSQL or nginx the tests skip, saying which is missing.
/// </summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    public const string TitleId = "boltwork-cluster";

    TestStore? store;
    VerifierProgram? verifier;

    public GalleryCluster? Cluster { get; private set; }

    public string? SkipReason { get; private set; }

    public async ValueTask InitializeAsync()
    {
        var nginx = GalleryCluster.FindNginx();
        if (TestStore.PostgresConnection is null)
            SkipReason = $"{TestStore.PostgresVariable} is not set, so there is no shared PostgreSQL database for several instances.";
        else if (nginx is null)
            SkipReason = $"nginx is not installed (nor named by {GalleryCluster.NginxVariable}), so there is no proxy in front of the instances.";
        if (SkipReason is not null)
            return;
        store = await TestStore.CreateAsync(StoreKind.Postgres);
        // Each instance has a pool of its own: together they must stay within the server's connections.
        var database = new Npgsql.NpgsqlConnectionStringBuilder(store.Database) { MaxPoolSize = 10 }.ConnectionString;
        Cluster = await GalleryCluster.StartAsync(database, 3, TitleId, nginx, "--pending-runs-per-player", "10");
        // The verifier program beside the instances on the shared database, as a deployment runs it.
        verifier = VerifierProgram.Start(database, workers: 2);
    }

    public async ValueTask DisposeAsync()
    {
        if (verifier is not null)
            await verifier.DisposeAsync();
        if (Cluster is not null)
            await Cluster.DisposeAsync();
        if (store is not null)
            await store.DisposeAsync();
    }

    /// <summary>
    /// A client whose connections come from <paramref name="source"/>, another loopback address, so
    /// that each test has a client address (and sign-in quota) of its own.
    /// </summary>
    public static HttpClient ClientFrom(IPAddress source, Uri baseAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(10) };

    public static async Task<(Answer Answer, string? Upstream)> PostAsync(HttpClient http, string path, string json, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/')) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var upstream = response.Headers.TryGetValues("X-Gallery-Upstream", out var values) ? values.FirstOrDefault() : null;
        JsonNode? body = null;
        try
        {
            body = text.Length == 0 ? null : JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            // nginx's own error pages are HTML; the status says enough.
        }
        return (new Answer(response.StatusCode, body, response.Headers), upstream);
    }

    public static async Task<(Answer Answer, string? Upstream)> GetAsync(HttpClient http, string path)
    {
        using var response = await http.GetAsync(path.TrimStart('/'));
        var text = await response.Content.ReadAsStringAsync();
        var upstream = response.Headers.TryGetValues("X-Gallery-Upstream", out var values) ? values.FirstOrDefault() : null;
        return (new Answer(response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text), response.Headers), upstream);
    }

    /// <summary>
    /// Asks how a run stands until it is no longer pending; the last answer. Every ask is one of the
    /// player's requests, so the pause between asks grows to a second: the player's quota (two requests
    /// a second) then refills faster than the asks spend it, however long a busy machine takes to
    /// replay the run. A fixed short pause spent the quota within seconds of a slow replay.
    /// </summary>
    public static async Task<Answer> VerdictAsync(HttpClient http, string runId, string ticket)
    {
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        var pause = TimeSpan.FromMilliseconds(50);
        while (true)
        {
            var (status, _) = await PostAsync(http, "/leaderboards/run", $$"""{"RunId":"{{runId}}"}""", ticket);
            status.ShouldBeOk();
            if ((string?)status.Json["State"] != "pending")
                return status;
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "The run was not verified within a minute.");
            await Task.Delay(pause);
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, MaxVerdictPause.Ticks));
        }
    }

    /// <summary>The longest pause between asks: they then come at half the pace at which the player's request quota refills.</summary>
    static readonly TimeSpan MaxVerdictPause = TimeSpan.FromMinutes(1.0 / new Boltwork.Gallery.Hosting.GalleryLimits().RequestsPerMinutePerPlayer * 2);

    public static Task<(Answer Answer, string? Upstream)> SignInAsync(HttpClient http, string device) =>
        PostAsync(http, "/auth/login", $$"""{"TitleId":"{{TitleId}}","CreateAccount":true,"CustomId":"{{device}}"}""");
}
