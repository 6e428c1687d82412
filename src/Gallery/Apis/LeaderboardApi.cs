using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Boltwork.Gallery.Apis;

/// <summary>Online quest times: a finished run is submitted with its car; each player's best per level is ranked.</summary>
internal static class LeaderboardApi
{
    public const int MaxCount = 50;

    /// <summary>Nobody waits an hour for a quest to end: a longer time is no finished run.</summary>
    public const long MaxTimeMs = 60 * 60 * 1000;

    public static void MapLeaderboardApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(GalleryPaths.SubmitRun, SubmitAsync);
        app.MapPost(GalleryPaths.Leaderboard, GetAsync);
    }

    static long FloorOf(GalleryServices gallery, string? level) =>
        level is not null && gallery.Options.LeaderboardFloors.TryGetValue(level, out var floor)
            ? (long)floor.TotalMilliseconds
            : throw RequestBody.Invalid("Level is not a level with a leaderboard.");

    static async Task<IResult> SubmitAsync(HttpContext context, GalleryServices gallery)
    {
        var body = await RequestBody.ReadAsync(context);
        var caller = await gallery.Sessions.RequireAsync(context);
        await gallery.Limiter.TakePlayerAsync(caller, write: true);
        var request = RequestBody.Bind<SubmitQuestRunRequest>(body);
        var floor = FloorOf(gallery, request.Level);
        if (request.TimeMs is < 1 or > MaxTimeMs)
            throw RequestBody.Invalid($"TimeMs must be from 1 to {MaxTimeMs}.");
        if (request.TimeMs < floor)
            throw new GalleryException(GalleryError.ImplausibleRun, $"No car finishes {request.Level} in under {floor} ms.");
        // The same bounds as a gallery model's, so that a board's car loads as a gallery car does.
        var car = CatalogItemsApi.DisplayJson(request.Car, "Car");
        CarCheck.Check(request.Car!);

        var outcome = await gallery.Store.SubmitRunAsync(request.Level!, caller, request.TimeMs, car, gallery.NowMs);
        return JsonAnswer.Of(new SubmitQuestRunResponse { Improved = outcome.Improved, BestTimeMs = outcome.BestTimeMs, Rank = outcome.Rank });
    }

    static async Task<IResult> GetAsync(HttpContext context, GalleryServices gallery)
    {
        var body = await RequestBody.ReadAsync(context);
        var caller = await gallery.Sessions.RequireAsync(context);
        await gallery.Limiter.TakePlayerAsync(caller, write: false);
        var request = RequestBody.Bind<GetLeaderboardRequest>(body);
        FloorOf(gallery, request.Level);
        if (request.Count is < 1 or > MaxCount)
            throw RequestBody.Invalid($"Count must be from 1 to {MaxCount}.");

        var (top, own) = await gallery.Store.LeaderboardAsync(request.Level!, caller, request.Count, context.RequestAborted);
        return new JsonAnswer(json =>
        {
            json.WriteStartObject();
            json.WriteString(nameof(GetLeaderboardResponse.Level), request.Level);
            json.WriteStartArray(nameof(GetLeaderboardResponse.Entries));
            foreach (var row in top)
                AnswerWriter.WriteEntry(json, row, withCar: true);
            json.WriteEndArray();
            if (own is null)
                json.WriteNull(nameof(GetLeaderboardResponse.Own));
            else
            {
                json.WritePropertyName(nameof(GetLeaderboardResponse.Own));
                AnswerWriter.WriteEntry(json, own, withCar: true);
            }
            json.WriteEndObject();
        });
    }
}
