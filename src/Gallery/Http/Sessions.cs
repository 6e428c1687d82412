using System.Collections.Concurrent;
using Boltwork.Gallery.Security;
using Boltwork.Gallery.Storage;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Http;

/// <summary>
/// Resolves the Authorization header to the signed-in entity. Known tickets are cached by their
/// hash (tickets are never revoked before expiry, so a cached one cannot go stale early).
/// </summary>
internal sealed class Sessions(GalleryStore store, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);
    const int CacheLimit = 200_000;

    readonly ConcurrentDictionary<string, SessionRow> cache = new(StringComparer.Ordinal);

    public async Task<string> RequireAsync(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length == scheme.Length)
            throw new GalleryException(GalleryError.NotAuthenticated, "A session ticket is required.");
        var hash = Hashing.Sha256Hex(header[scheme.Length..].Trim());
        if (!cache.TryGetValue(hash, out var session))
        {
            session = await store.FindSessionAsync(hash, context.RequestAborted)
                ?? throw new GalleryException(GalleryError.NotAuthenticated, "The session ticket is unknown.");
            if (cache.Count >= CacheLimit)
                cache.Clear();
            cache[hash] = session;
        }
        if (clock.GetUtcNow().ToUnixTimeMilliseconds() >= session.ExpiresMs)
        {
            cache.TryRemove(hash, out _);
            throw new GalleryException(GalleryError.SessionExpired, "The session has expired. Sign in again.");
        }
        return session.EntityId;
    }
}
