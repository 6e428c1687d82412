using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Security;

namespace Boltwork.Gallery.Search;

/// <summary>The position after the last item of a page: the sort-key values and the item id.</summary>
internal sealed record PagePosition(IReadOnlyList<double> Values, string Id);

/// <summary>
/// Stateless continuation tokens: base64url(payload) "." base64url(HMAC-SHA256(payload)). The
/// payload holds the position, a digest of the filter and order it belongs to, and its expiry, so
/// any service process holding the secret can continue any page.
/// </summary>
internal sealed class ContinuationTokens(byte[] secret, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);
    const int Version = 1;

    public string Issue(PagePosition position, string digest)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Payload
        {
            V = Version,
            K = [.. position.Values],
            I = position.Id,
            D = digest,
            E = clock.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds(),
        });
        return Base64Url.Encode(payload) + "." + Base64Url.Encode(HMACSHA256.HashData(secret, payload));
    }

    public PagePosition Read(string token, string digest, int keyCount)
    {
        var dot = token.IndexOf('.');
        if (dot <= 0
            || !Base64Url.TryDecode(token[..dot], out var payload)
            || !Base64Url.TryDecode(token[(dot + 1)..], out var signature)
            || !CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(secret, payload)))
            throw Invalid("The continuation token is not one this service issued.");

        Payload? read;
        try
        {
            read = JsonSerializer.Deserialize<Payload>(payload);
        }
        catch (JsonException)
        {
            read = null;
        }
        if (read is null || read.V != Version || read.I is null || read.K is null || read.K.Length != keyCount)
            throw Invalid("The continuation token is not one this service issued.");
        if (clock.GetUtcNow().ToUnixTimeSeconds() >= read.E)
            throw Invalid("The continuation token has expired.");
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(read.D ?? ""), Encoding.UTF8.GetBytes(digest)))
            throw Invalid("The continuation token belongs to another filter or order.");
        return new PagePosition(read.K, read.I);
    }

    /// <summary>What a token is bound to: the order in its canonical spelling and the filter as sent.</summary>
    public static string Digest(SearchOrder order, string? filter) =>
        Base64Url.Encode(SHA256.HashData(Encoding.UTF8.GetBytes(order.Canonical + "\n" + (filter ?? "").Trim())));

    static GalleryException Invalid(string message) => new(GalleryError.InvalidContinuationToken, message);

    sealed class Payload
    {
        public int V { get; set; }
        public double[]? K { get; set; }
        public string? I { get; set; }
        public string? D { get; set; }
        public long E { get; set; }
    }
}
