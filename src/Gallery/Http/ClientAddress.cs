using System.Net;
using Microsoft.AspNetCore.Http;

namespace Boltwork.Gallery.Http;

/// <summary>
/// The address a request's per-address limits count against. X-Forwarded-For is believed only from a
/// configured proxy, and then only its last hop (the one that proxy added itself): anything before it
/// was written by the client and proves nothing.
/// </summary>
internal static class ClientAddress
{
    public static string Of(HttpContext context, IReadOnlyList<IPNetwork> trustedProxies)
    {
        var remote = context.Connection.RemoteIpAddress;
        if (remote is null)
            return "unknown";
        if (remote.IsIPv4MappedToIPv6)
            remote = remote.MapToIPv4();
        if (!IsTrusted(remote, trustedProxies))
            return remote.ToString();
        var forwarded = context.Request.Headers["X-Forwarded-For"].ToString();
        var last = forwarded.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        return last is not null && IPAddress.TryParse(last, out var client) ? client.ToString() : remote.ToString();
    }

    static bool IsTrusted(IPAddress remote, IReadOnlyList<IPNetwork> trustedProxies)
    {
        foreach (var range in trustedProxies)
            if (range.Contains(remote))
                return true;
        return false;
    }
}
