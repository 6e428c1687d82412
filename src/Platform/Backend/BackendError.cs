namespace Boltwork.Platform.Backend;

/// <summary>
/// A failed request: the service's error answer, or a transport failure turned into the same shape
/// (<see cref="BackendErrorCodes.ConnectionError"/>, <see cref="BackendErrorCodes.Timeout"/>).
/// </summary>
public sealed record BackendError
{
    /// <summary>The path that was called, e.g. "/catalog/search".</summary>
    public string ApiEndpoint { get; init; } = "";

    public string ErrorMessage { get; init; } = "";

    /// <summary>The numeric error code (1000 and up from the service; 2 and 3 from the client).</summary>
    public int ErrorCode { get; init; }

    /// <summary>The error's name, e.g. "InvalidFilter" or "ConnectionError".</summary>
    public string Error { get; init; } = "";

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int Code { get; init; }

    public string Status { get; init; } = "";

    /// <summary>The one-line report: "&lt;ApiEndpoint&gt;: &lt;Error&gt; (&lt;ErrorCode&gt;): &lt;ErrorMessage&gt;".</summary>
    public string ErrorReport => $"{ApiEndpoint}: {Error} ({ErrorCode}): {OneLine(ErrorMessage)}";

    public string GenerateErrorReport() => ErrorReport;

    public override string ToString() => ErrorReport;

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}

public static class BackendErrorCodes
{
    /// <summary>No connection, or an answer that could not be read.</summary>
    public const int ConnectionError = 2;

    /// <summary>No answer within the client's timeout.</summary>
    public const int Timeout = 3;

    /// <summary>The service's answer to a ticket past its expiry: sign in again.</summary>
    public const int SessionExpired = 1101;
}
