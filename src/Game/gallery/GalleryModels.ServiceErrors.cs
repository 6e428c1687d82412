using Boltwork.Platform.Backend;

namespace Boltwork.Game.Gallery;

// Reaching the gallery service and reporting its failures.
public sealed partial class GalleryModels
{
    /// <summary>The warning line that precedes every failure report.</summary>
    public const string ServiceErrorLine = "Nimbus API error";

    /// <summary>
    /// The configured client. A sign-in has just gone through it, so it is there; should it have been
    /// taken away since, the requests fail like a lost connection.
    /// </summary>
    private static IBackendClient GalleryClient()
    {
        var client = BackendServices.Client ?? DeferredBackendClient.NotConfigured();
        if (string.IsNullOrEmpty(client.TitleId)) client.TitleId = BackendServices.ConfiguredTitleId;
        return client;
    }

    public const string ServiceNotStartedText = "The gallery service could not be started. Try again in a moment; the game's log says why.";

    /// <summary>What to tell the player of a failure: a service that never started is no network problem.</summary>
    public static string FailureText(BackendError error, string networkText) =>
        error.Error == DeferredBackendClient.StartFailedError ? ServiceNotStartedText : networkText;

    /// <summary>Logs the failure and sends it as the analytics event "error" + <paramref name="methodName"/>.</summary>
    public static void LogServiceError(string methodName, BackendError error)
    {
        DevLog.Warning(ServiceErrorLine);
        DevLog.Error(error.GenerateErrorReport());
        Analytics.CustomEvent("error" + methodName, new Dictionary<string, object?>
        {
            ["ApiEndpoint"] = error.ApiEndpoint,
            ["ErrorMessage"] = error.ErrorMessage,
            ["ErrorCode"] = error.ErrorCode,
        });
    }
}
