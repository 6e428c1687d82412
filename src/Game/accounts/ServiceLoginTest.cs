using Boltwork.Platform.Backend;

namespace Boltwork.Game;

/// <summary>Checks the gallery sign-in when a scene starts: signs in once and logs what came back.</summary>
public sealed class ServiceLoginTest : Component
{
    protected override void OnStart()
    {
        var client = BackendServices.Client;
        if (client is not null && string.IsNullOrEmpty(client.TitleId))
            client.TitleId = BackendServices.ConfiguredTitleId;
        AccountAuthentication.LoginWithDeviceId(true,
            result => DevLog.Info("Signed in to the gallery service as " + result.AuthenticationContext?.EntityId
                + (result.NewlyCreated ? " (new account)." : ".")),
            error => DevLog.Error("Gallery sign-in failed: " + error.ErrorReport));
    }
}
