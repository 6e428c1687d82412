using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Boltwork.Gallery.Apis;

/// <summary>
/// Online quest times. A finished run is submitted as what the player did (the car and the inputs
/// per physics step) and waits as pending until a verifier has replayed it; only verified runs are
/// ranked, each player's best per level.
/// </summary>
internal static class LeaderboardApi
{
    public const int MaxCount = 50;

    /// <summary>Nobody waits an hour for a quest to end: a longer time is no finished run.</summary>
    public const long MaxTimeMs = 60 * 60 * 1000;

    /// <summary>A submission carries the run's inputs, far more than any other request: its own body limit.</summary>
    public const int MaxSubmitBytes = 768 * 1024;

    public static void MapLeaderboardApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(GalleryPaths.SubmitRun, SubmitAsync);
        app.MapPost(GalleryPaths.Leaderboard, GetAsync);
        app.MapPost(GalleryPaths.QuestRun, RunAsync);
    }

    /// <summary>
    /// Does two jobs: it refuses a missing or unknown level, and it returns the shortest believable
    /// time in whole milliseconds. The configured floors thus also decide which levels have a
    /// board, so a level without a floor cannot be submitted to or read.
    /// </summary>
    static long FloorOf(GalleryServices gallery, string? level) =>
        level is not null && gallery.Options.LeaderboardFloors.TryGetValue(level, out var floor)
            ? (long)floor.TotalMilliseconds
            : throw RequestBody.Invalid("Level is not a level with a leaderboard.");

    static async Task<IResult> SubmitAsync(HttpContext context, GalleryServices gallery)
    {
        var body = await RequestBody.ReadAsync(context, MaxSubmitBytes);
        var caller = await gallery.Sessions.RequireAsync(context);
        await gallery.Limiter.TakePlayerAsync(caller, write: true);
        await gallery.Limiter.TakeRunSubmissionAsync(gallery.ClientAddressOf(context));
        var request = RequestBody.Bind<SubmitQuestRunRequest>(body);
        var floor = FloorOf(gallery, request.Level);
        if (request.TimeMs is < 1 or > MaxTimeMs)
            throw RequestBody.Invalid($"TimeMs must be from 1 to {MaxTimeMs}.");
        if (request.TimeMs < floor)
            throw new GalleryException(GalleryError.ImplausibleRun, $"No car finishes {request.Level} in under {floor} ms.");
        // The same bounds as a gallery model's, so that a board's car loads as a gallery car does.
        var car = CatalogItemsApi.DisplayJson(request.Car, "Car");
        CarCheck.Check(request.Car!);
        var run = RunBytes(request.Run);

        var id = Hashing.NewId();
        var pending = gallery.Options.Limits.PendingRunsPerPlayer;
        if (!await gallery.Store.SubmitQuestRunAsync(id, request.Level!, caller, request.TimeMs, car, Convert.ToBase64String(run), gallery.NowMs, pending))
            throw new GalleryException(GalleryError.RateLimited,
                $"The quota of {pending} pending runs per player ran out: they wait to be verified. Try again once they are.", 5);
        gallery.RunQueue.Notify();
        return JsonAnswer.Of(new SubmitQuestRunResponse { RunId = id, State = QuestRunStates.Pending });
    }

    /// <summary>The recorded run, decoded: present, Base64, and within the size any real run fits in.</summary>
    static byte[] RunBytes(string? run)
    {
        if (string.IsNullOrEmpty(run))
            throw RequestBody.Invalid("Run is required: the recorded inputs of the run, which are replayed to time it.");
        if (run.Length > (QuestRunLimits.MaxRunBytes + 2) / 3 * 4 + 64)
            throw RequestBody.Invalid($"Run is larger than {QuestRunLimits.MaxRunBytes / 1024} KiB.");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(run);
        }
        catch (FormatException)
        {
            throw RequestBody.Invalid("Run is not Base64.");
        }
        return bytes.Length is 0 or > QuestRunLimits.MaxRunBytes
            ? throw RequestBody.Invalid($"Run must hold 1 byte to {QuestRunLimits.MaxRunBytes / 1024} KiB.")
            : bytes;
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
                AnswerWriter.WriteEntry(json, row);
            json.WriteEndArray();
            if (own is null)
                json.WriteNull(nameof(GetLeaderboardResponse.Own));
            else
            {
                json.WritePropertyName(nameof(GetLeaderboardResponse.Own));
                AnswerWriter.WriteEntry(json, own);
            }
            json.WriteEndObject();
        });
    }

    /// <summary>How one of the caller's runs stands: pending, verified with its replayed time, or refused with why.</summary>
    static async Task<IResult> RunAsync(HttpContext context, GalleryServices gallery)
    {
        var body = await RequestBody.ReadAsync(context);
        var caller = await gallery.Sessions.RequireAsync(context);
        await gallery.Limiter.TakePlayerAsync(caller, write: false);
        var request = RequestBody.Bind<GetQuestRunRequest>(body);
        var id = request.RunId ?? throw RequestBody.Invalid("RunId is required.");
        // Another player's run reads as no run: ids are not secrets, but whose runs exist is nobody else's business.
        var found = await gallery.Store.QuestRunAsync(id, caller, context.RequestAborted)
            ?? throw new GalleryException(GalleryError.RunNotFound, "You have no run with this id.");
        var (run, best) = found;
        return JsonAnswer.Of(new QuestRunStatus
        {
            RunId = run.Id,
            Level = run.Level,
            State = run.State,
            TimeMs = run.TimeMs,
            Steps = run.State == QuestRunStates.Verified ? (int?)run.Steps : null,
            Improved = run.Improved,
            Rank = best?.Rank,
            BestTimeMs = best?.TimeMs,
            Refusal = run.Refusal,
            Reason = run.Reason,
            SubmittedDate = DateTime.UnixEpoch.AddMilliseconds(run.SubmittedMs),
            VerdictDate = run.VerdictMs is { } at ? DateTime.UnixEpoch.AddMilliseconds(at) : null,
        });
    }
}
