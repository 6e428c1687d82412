using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Boltwork.Gallery.Load;

/// <summary>A request to send, and what to do with its answer (status, body).</summary>
internal sealed record LoadRequest(HttpRequestMessage Message, Action<int, byte[]>? OnAnswer = null);

/// <summary>The requests of each load scenario, drawn at random from the seeded players and items.</summary>
internal sealed class Scenarios
{
    const string Top = "rating/average desc,rating/TotalCount desc";

    readonly List<SeededPlayer> players;
    readonly List<SeededItem> items;
    readonly string titleId;
    readonly ConcurrentQueue<SeededItem> deletable;
    readonly ConcurrentDictionary<int, string> nextPage = new();
    readonly int reviewable;

    public Scenarios(List<SeededPlayer> players, List<SeededItem> items, string titleId)
    {
        this.players = players;
        this.items = items;
        this.titleId = titleId;
        // Deletes take items from the newest tenth; reviews pick from the rest, so they rarely meet.
        reviewable = items.Count * 9 / 10;
        deletable = new ConcurrentQueue<SeededItem>(items.Skip(reviewable).Reverse());
    }

    public static string ModelJson(int seed)
    {
        var bytes = new byte[450];
        new Random(seed).NextBytes(bytes);
        return JsonSerializer.Serialize(new { version = 3, id = $"model-{seed}", compressedModelData = Convert.ToBase64String(bytes) });
    }

    SeededPlayer AnyPlayer(out int index)
    {
        index = Random.Shared.Next(players.Count);
        return players[index];
    }

    static HttpRequestMessage Post(string path, string json, string? ticket)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (ticket is not null)
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return message;
    }

    /// <summary>The game's three listings in equal parts; a third of the requests continue a listing's last page.</summary>
    public LoadRequest Search()
    {
        var player = AnyPlayer(out _);
        var kind = Random.Shared.Next(3);
        var body = new JsonObject
        {
            ["Count"] = 50,
            ["OrderBy"] = kind == 0 ? "CreationDate desc" : Top,
        };
        if (kind == 2)
            body["Filter"] = "creatorId eq 'title_player_account!" + player.EntityId + "'";
        else if (Random.Shared.Next(3) == 0 && nextPage.TryGetValue(kind, out var token))
            body["ContinuationToken"] = token;
        return new LoadRequest(Post("catalog/search", body.ToJsonString(), player.Ticket), (status, answer) =>
        {
            if (status != 200 || kind == 2)
                return;
            // The token is the answer's last member; finding it by text keeps the tool's own work small.
            var marker = "\"ContinuationToken\":\""u8;
            var at = answer.AsSpan().LastIndexOf(marker);
            if (at >= 0)
            {
                var rest = answer.AsSpan(at + marker.Length);
                nextPage[kind] = Encoding.UTF8.GetString(rest[..rest.IndexOf((byte)'"')]);
            }
            else
                nextPage.TryRemove(kind, out _);
        });
    }

    public LoadRequest SignIn()
    {
        var player = AnyPlayer(out _);
        var body = new JsonObject { ["TitleId"] = titleId, ["CreateAccount"] = true, ["CustomId"] = player.DeviceId };
        return new LoadRequest(Post("auth/login", body.ToJsonString(), null));
    }

    public LoadRequest Create()
    {
        var player = AnyPlayer(out var index);
        var body = new JsonObject
        {
            ["Publish"] = true,
            ["Item"] = new JsonObject
            {
                ["Type"] = "ugc",
                ["Title"] = new JsonObject { ["neutral"] = "Test model" },
                ["CreatorEntity"] = new JsonObject { ["Id"] = player.EntityId, ["Type"] = "title_player_account" },
                ["DisplayProperties"] = JsonNode.Parse(ModelJson(Random.Shared.Next())),
            },
        };
        return new LoadRequest(Post("catalog/items/create", body.ToJsonString(), player.Ticket), (status, answer) =>
        {
            if (status == 200 && JsonNode.Parse(answer)?["Id"]?.GetValue<string>() is { } id)
            {
                AcknowledgedCreates.Add(id);
                deletable.Enqueue(new SeededItem(id, index));
            }
        });
    }

    /// <summary>Ids of the creates and deletes the service acknowledged, for checking after a kill.</summary>
    public ConcurrentBag<string> AcknowledgedCreates { get; } = [];

    public ConcurrentBag<string> AcknowledgedDeletes { get; } = [];

    public LoadRequest Review()
    {
        var player = AnyPlayer(out var index);
        // A creator may not review their own item.
        var item = items[Random.Shared.Next(reviewable)];
        while (item.Creator == index)
            item = items[Random.Shared.Next(reviewable)];
        var body = new JsonObject { ["Id"] = item.Id, ["Review"] = new JsonObject { ["Rating"] = Random.Shared.Next(2) == 0 ? 5 : 1 } };
        return new LoadRequest(Post("catalog/items/review", body.ToJsonString(), player.Ticket));
    }

    /// <summary>Deletes by the item's creator, so each one is a real delete.</summary>
    public LoadRequest Delete()
    {
        if (!deletable.TryDequeue(out var item))
            return Create();
        var body = new JsonObject { ["Id"] = item.Id };
        return new LoadRequest(Post("catalog/items/delete", body.ToJsonString(), players[item.Creator].Ticket), (status, _) =>
        {
            if (status == 200)
                AcknowledgedDeletes.Add(item.Id);
        });
    }

    /// <summary>80% search, 10% review, 5% create, 5% delete.</summary>
    public LoadRequest Mixed()
    {
        var roll = Random.Shared.Next(100);
        return roll < 80 ? Search() : roll < 90 ? Review() : roll < 95 ? Create() : Delete();
    }

    public Func<LoadRequest> For(string scenario) => scenario switch
    {
        "search" => Search,
        "signin" => SignIn,
        "create" => Create,
        "review" => Review,
        "delete" => Delete,
        "mixed" => Mixed,
        _ => throw new ArgumentException($"Unknown scenario '{scenario}'."),
    };
}
