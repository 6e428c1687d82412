using Boltwork.Gallery.Contract;

namespace Boltwork.Platform.Backend;

// The three ways of signing in that the game offers, one per kind of device identity. They are the
// client's own requests: each is sent as the contract's one sign-in record, LoginRequest.

public sealed class CustomIdSignInRequest
{
    /// <summary>
    /// Left empty, it is filled from the client's TitleId.
    /// </summary>
    public string? TitleId { get; set; }
    public string? CustomId { get; set; }
    public bool CreateAccount { get; set; }

    internal LoginRequest ToWire() => new() { TitleId = TitleId, CustomId = CustomId, CreateAccount = CreateAccount };
}

public sealed class AndroidDeviceSignInRequest
{
    public string? TitleId { get; set; }
    public string? AndroidDeviceId { get; set; }
    public bool CreateAccount { get; set; }

    internal LoginRequest ToWire() => new() { TitleId = TitleId, AndroidDeviceId = AndroidDeviceId, CreateAccount = CreateAccount };
}

public sealed class IosDeviceSignInRequest
{
    public string? TitleId { get; set; }

    /// <summary>The iOS device identifier.</summary>
    public string? DeviceId { get; set; }

    public bool CreateAccount { get; set; }

    internal LoginRequest ToWire() => new() { TitleId = TitleId, DeviceId = DeviceId, CreateAccount = CreateAccount };
}
