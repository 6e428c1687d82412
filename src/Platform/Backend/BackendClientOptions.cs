namespace Boltwork.Platform.Backend;

public sealed class BackendClientOptions
{
    /// <summary>The service's root address, e.g. http://127.0.0.1:5080/ .</summary>
    public required Uri BaseAddress { get; init; }

    /// <summary>
    /// Runs an action on the main thread later (the platform's dispatcher). Every callback of the
    /// client goes through it.
    /// </summary>
    public required Action<Action> PostToMainThread { get; init; }

    /// <summary>Put into sign-in requests that leave their TitleId empty.</summary>
    public string TitleId { get; init; } = "";

    /// <summary>How long a request may take before it ends with <see cref="BackendErrorCodes.Timeout"/>.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>For tests and special transports; null: a plain socket handler.</summary>
    public HttpMessageHandler? Handler { get; init; }
}
