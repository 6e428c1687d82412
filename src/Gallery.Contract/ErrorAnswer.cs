namespace Boltwork.Gallery.Contract;

/// <summary>The body of every failed request, whatever the path or status.</summary>
public sealed class ErrorAnswer
{
    /// <summary>The HTTP status, repeated.</summary>
    public int Code { get; set; }

    /// <summary>The status's name, e.g. "BadRequest".</summary>
    public string? Status { get; set; }

    /// <summary>The error's name, e.g. "InvalidFilter".</summary>
    public string? Error { get; set; }

    public int ErrorCode { get; set; }
    public string? ErrorMessage { get; set; }

    /// <summary>The path that was called.</summary>
    public string? ApiEndpoint { get; set; }
}
