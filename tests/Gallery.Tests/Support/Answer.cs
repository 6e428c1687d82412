/*
 * Carries one HTTP answer of the service, with the assertions that tests make on it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Boltwork.Gallery.Tests.Support;

public sealed record Answer(HttpStatusCode Status, JsonNode? Body, HttpResponseHeaders Headers)
{
    /// <summary>
    /// Throws when the body was empty, so a test fails with a clear message and not on a null
    /// reference.
    /// </summary>
    public JsonNode Json => Body ?? throw new InvalidOperationException("The answer has no JSON body.");

    /// <summary>Asserts a contract error: status, code, name, and the endpoint it came from.</summary>
    public void ShouldBeError(string error, int errorCode, int httpStatus, string path)
    {
        Assert.Equal(httpStatus, (int)Status);
        Assert.NotNull(Body);
        Assert.Equal(error, (string?)Body["Error"]);
        Assert.Equal(errorCode, (int?)Body["ErrorCode"]);
        // The error body repeats the HTTP status in Code, and both must agree.
        Assert.Equal(httpStatus, (int?)Body["Code"]);
        Assert.Equal(path, (string?)Body["ApiEndpoint"]);
        Assert.False(string.IsNullOrEmpty((string?)Body["ErrorMessage"]));
        Assert.False(string.IsNullOrEmpty((string?)Body["Status"]));
    }

    public void ShouldBeOk()
    {
        // Puts the body in the failure message, so that the service's own error shows in the test
        // log.
        Assert.True(Status == HttpStatusCode.OK, $"Expected 200, got {(int)Status}: {Body?.ToJsonString()}");
    }
}
