/*
 * Signs a device in by POST and answers with a fresh session ticket. The handler reads the body,
 * charges the sign-in limiter, then checks the title id and the single device identity. The
 * identity and the ticket are each hashed, and the store receives only the hashes. Once the store
 * has accepted the sign-in, the session is also remembered in memory under the ticket's hash.
 */
using System.Text.RegularExpressions;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Boltwork.Gallery.Apis;

internal static partial class AuthApi
{
    public static void MapAuthApi(this IEndpointRouteBuilder app) => app.MapPost(GalleryPaths.Login, LoginAsync);

    // \z, not $: "$" also matches before a final newline.
    [GeneratedRegex(@"^[A-Za-z0-9._-]{10,128}\z")]
    private static partial Regex DeviceIdentity();

    static async Task<IResult> LoginAsync(HttpContext context, GalleryServices gallery)
    {
        var body = await RequestBody.ReadAsync(context);
        // Charged before the body is bound or checked, so a request refused further down has
        // already been counted against its address.
        await gallery.Limiter.TakeSignInAsync(gallery.ClientAddressOf(context));
        var request = RequestBody.Bind<LoginRequest>(body);

        if (!string.Equals(request.TitleId, gallery.Options.TitleId, StringComparison.Ordinal))
            throw new GalleryException(GalleryError.InvalidTitleId, "The title id is not this service's.");

        // Null alone means not given. An empty string counts, so "" beside a real id makes two and
        // is refused, while "" alone fails the pattern's 10-character minimum.
        var given = new (string Kind, string? Value)[]
        {
            ("custom", request.CustomId), ("android", request.AndroidDeviceId), ("ios", request.DeviceId),
        }.Where(g => g.Value is not null).ToList();
        if (given.Count != 1)
            throw RequestBody.Invalid("Give exactly one of CustomId, AndroidDeviceId and DeviceId.");
        var (kind, identity) = given[0];
        if (!DeviceIdentity().IsMatch(identity!))
            throw RequestBody.Invalid("A device identity is 10 to 128 characters from A-Z a-z 0-9 - _ .");

        // The identity's kind is part of the hash: a custom id and an Android id that happen to be
        // spelt alike are different devices.
        var identityHash = Hashing.Sha256Hex(kind + ":" + identity);
        var ticket = Hashing.NewTicket();
        var now = gallery.Clock.GetUtcNow();
        var expires = now.Add(Sessions.Lifetime);
        var ticketHash = Hashing.Sha256Hex(ticket);
        // A null outcome throws here, before any session is remembered.
        var outcome = await gallery.Store.SignInAsync(
            identityHash, request.CreateAccount, ticketHash, now.ToUnixTimeMilliseconds(), expires.ToUnixTimeMilliseconds())
            ?? throw new GalleryException(GalleryError.AccountNotFound, "No account exists for this device.");
        // Uses the same hash and millisecond expiry the store was given, so both hold the same
        // deadline.
        gallery.Sessions.Remember(ticketHash, new Storage.SessionRow(outcome.EntityId, expires.ToUnixTimeMilliseconds()));

        // The ticket itself leaves only in this answer. Its expiry is cut to whole seconds, so a
        // session ending at 10.750 s is reported as 10 s, never later than the stored deadline.
        return JsonAnswer.Of(new LoginResult
        {
            SessionTicket = ticket,
            NewlyCreated = outcome.NewlyCreated,
            AuthenticationContext = new AuthenticationContext { EntityId = outcome.EntityId, EntityType = WireJson.PlayerEntityType },
            // To the second: the expiry is a deadline for people and clients, not a measurement.
            TicketExpiresUtc = DateTime.UnixEpoch.AddSeconds(expires.ToUnixTimeSeconds()),
        });
    }
}
