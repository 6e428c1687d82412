/*
 * Compares the JSON the service writes with the records the client reads it into. The one test
 * walks through sign-in, catalog, leaderboard, deletion and an error, and hands each answer to
 * ReadsBackAs with the record type expected for it. That method deserializes strictly, serializes
 * again and lets Same compare the two trees. The steps build on each other: later ones use the
 * tickets, item and run ids that earlier answers gave.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Tests.Leaderboards;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Contract;

/// <summary>
/// Every answer the service writes reads into the client's record without a member left over, and
/// writes back to the same JSON: the service's writers and the shared records cannot drift apart.
/// </summary>
public sealed class WireRecordsContract
{
    /// <summary>
    /// The options are copied so that the shared ones stay as they are. Disallow makes a JSON
    /// member without a matching property throw instead of being dropped silently.
    /// </summary>
    static readonly JsonSerializerOptions Strict = new(WireJson.Options) { UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow };

    static void ReadsBackAs<T>(Answer answer)
    {
        var record = answer.Json.Deserialize<T>(Strict);
        // Writing uses the shared options. A member the record lacks already threw above, while a
        // value it changes or loses shows up in the comparison.
        var written = JsonSerializer.SerializeToNode(record, WireJson.Options);
        Assert.True(Same(answer.Json, written), $"{typeof(T).Name}: the service wrote {answer.Json.ToJsonString()}, the record reads it as {written?.ToJsonString()}");
    }

    /// <summary>Equal JSON, where a null member is an absent one and dates are compared as instants.</summary>
    static bool Same(JsonNode? a, JsonNode? b) => (a, b) switch
    {
        (null, null) => true,
        (JsonObject x, JsonObject y) => x.Where(p => p.Value is not null).Select(p => p.Key)
            .Union(y.Where(p => p.Value is not null).Select(p => p.Key))
            .All(key => Same(x[key], y[key])),
        (JsonArray x, JsonArray y) => x.Count == y.Count && x.Zip(y).All(p => Same(p.First, p.Second)),
        (JsonValue x, JsonValue y) when x.GetValueKind() == JsonValueKind.String && y.GetValueKind() == JsonValueKind.String =>
            x.GetValue<string>() == y.GetValue<string>() || (Instant(x) is { } i && i == Instant(y)),
        (JsonValue x, JsonValue y) when x.GetValueKind() == JsonValueKind.Number && y.GetValueKind() == JsonValueKind.Number =>
            x.GetValue<decimal>() == y.GetValue<decimal>(),
        _ => JsonNode.DeepEquals(a, b),
    };

    /// <summary>
    /// Called only when two strings differ as text. 12:00:00.000Z and 12:00:00+00:00 on the same
    /// day give one instant and so count as equal; text that is no date gives null, and the strings
    /// stay unequal.
    /// </summary>
    static DateTimeOffset? Instant(JsonValue value) =>
        DateTimeOffset.TryParse(value.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) ? at : null;

    [Fact]
    public async Task EveryAnswerReadsIntoItsRecordAndBackUnchanged()
    {
        await using var gallery = await TestGallery.StartAsync(StoreKind.Sqlite);
        var login = await gallery.LoginAsync("CustomId", "wire-records-device");
        ReadsBackAs<LoginResult>(login);
        // The player is built from the sign-in answer itself and not by NewPlayerAsync, so that
        // this answer can be checked as a record too.
        var creator = new Player((string)login.Json["SessionTicket"]!, (string)login.Json["AuthenticationContext"]!["EntityId"]!);
        var voter = await gallery.NewPlayerAsync();

        var created = await gallery.PostAsync(GalleryPaths.CreateItem, TestGallery.CreateBody(creator, LeaderboardContract.Car(3)), creator);
        ReadsBackAs<CreateDraftItemResponse>(created);
        // This second item is never reviewed. It gives the searches below an unrated item, and
        // leaves something after a page of one.
        await gallery.CreateItemAsync(creator);
        await gallery.ReviewAsync(voter, (string)created.Json["Id"]!, 5);
        // A page with a rated and an unrated item, and a token.
        ReadsBackAs<SearchItemsResponse>(await gallery.SearchAsync(voter, count: 1, orderBy: "rating/average desc"));
        // Both items fit in this page, so it shows the record without a token.
        ReadsBackAs<SearchItemsResponse>(await gallery.SearchAsync(voter, count: 2));

        var submitted = await gallery.SubmitRunAsync(creator, "Quest1", 9000, LeaderboardContract.Car(4), TestVerifier.Accepting(9000));
        ReadsBackAs<SubmitQuestRunResponse>(submitted);
        ReadsBackAs<QuestRunStatus>(await gallery.VerdictAsync(creator, (string)submitted.Json["RunId"]!));
        // A refused run is read as well, since its status may carry members that an accepted one
        // leaves out.
        var refused = await gallery.SubmitRunAsync(voter, "Quest1", 9000, LeaderboardContract.Car(4), TestVerifier.Refusing(QuestRunRefusals.NoFlag));
        ReadsBackAs<QuestRunStatus>(await gallery.VerdictAsync(voter, (string)refused.Json["RunId"]!));
        // The board is requested first by the player whose run was accepted, then by the one whose
        // run was refused, as the answer may differ between them.
        ReadsBackAs<GetLeaderboardResponse>(await gallery.PostAsync(GalleryPaths.Leaderboard, new JsonObject { ["Level"] = "Quest1" }, creator));
        ReadsBackAs<GetLeaderboardResponse>(await gallery.PostAsync(GalleryPaths.Leaderboard, new JsonObject { ["Level"] = "Quest1" }, voter));

        // The deletion has to follow the review and the searches, which need the item.
        ReadsBackAs<DeleteItemResponse>(await gallery.PostAsync(GalleryPaths.DeleteItem, new JsonObject { ["Id"] = (string)created.Json["Id"]! }, creator));
        // The filter lacks its right-hand value, which makes the search fail and yields an error
        // answer to read.
        ReadsBackAs<ErrorAnswer>(await gallery.SearchAsync(voter, filter: "id eq"));
    }
}
