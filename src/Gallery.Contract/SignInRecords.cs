using System.Text.Json.Serialization;

namespace Boltwork.Gallery.Contract;

/// <summary>Who a request acts for: the entity of a sign-in, and the ticket that proves it (never sent in a body).</summary>
public sealed class AuthenticationContext
{
    public string? EntityId { get; set; }
    public string? EntityType { get; set; }

    [JsonIgnore]
    public string? SessionTicket { get; set; }
}

public sealed class EntityKey
{
    public string? Id { get; set; }
    public string? Type { get; set; }
}

/// <summary>A sign-in: exactly one of the three device identities is given.</summary>
public sealed class LoginRequest
{
    public string? TitleId { get; set; }
    public bool CreateAccount { get; set; }
    public string? CustomId { get; set; }
    public string? AndroidDeviceId { get; set; }

    /// <summary>The iOS device identifier.</summary>
    public string? DeviceId { get; set; }
}

public sealed class LoginResult
{
    public string? SessionTicket { get; set; }
    public bool NewlyCreated { get; set; }
    public AuthenticationContext? AuthenticationContext { get; set; }
    public DateTime? TicketExpiresUtc { get; set; }
}
