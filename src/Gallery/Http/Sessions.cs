using System.Collections.Concurrent;
using Boltwork.Gallery.Security;
using Boltwork.Gallery.Storage;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Http;

/// <summary>
/// Resolves the Authorization header to the signed-in entity. Known tickets are cached by their
/// hash (tickets are never revoked before expiry, so a cached one cannot go stale early). A ticket
/// is looked up before any limit is applied, so that a valid one always works, whatever others sent
/// from the same address; every unknown or expired ticket counts against its client address, and
/// past the quota those are refused at once.
/// </summary>
internal sealed class Sessions(GalleryStore store, TimeProvider clock, RateLimiter limiter, IReadOnlyList<System.Net.IPNetwork> trustedProxies)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);
    const int CacheLimit = 200_000;

    readonly ConcurrentDictionary<string, SessionRow> cache = new(StringComparer.Ordinal);

    /// <summary>A session this instance opened or found: its next request needs no store lookup.</summary>
    public void Remember(string ticketHash, SessionRow session)
    {
        if (cache.Count >= CacheLimit)
            cache.Clear();
        cache[ticketHash] = session;
    }

    public async Task<string> RequireAsync(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length == scheme.Length)
            throw new GalleryException(GalleryError.NotAuthenticated, "A session ticket is required.");
        var hash = Hashing.Sha256Hex(header[scheme.Length..].Trim());
        if (!cache.TryGetValue(hash, out var session))
        {
            session = await store.FindSessionAsync(hash, context.RequestAborted);
            if (session is null)
            {
                var address = ClientAddress.Of(context, trustedProxies);
                limiter.CheckFailedAuthentications(address);
                await limiter.CountFailedAuthenticationAsync(address);
                throw new GalleryException(GalleryError.NotAuthenticated, "The session ticket is unknown.");
            }
            Remember(hash, session);
        }
        if (clock.GetUtcNow().ToUnixTimeMilliseconds() >= session.ExpiresMs)
        {
            cache.TryRemove(hash, out _);
            await limiter.CountFailedAuthenticationAsync(ClientAddress.Of(context, trustedProxies));
            throw new GalleryException(GalleryError.SessionExpired, "The session has expired. Sign in again.");
        }
        return session.EntityId;
    }
}
