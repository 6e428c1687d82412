using Boltwork.Platform.Backend;

namespace Boltwork.Game.Accounts;

/// <summary>Checks the gallery sign-in when a scene starts: signs in (or reuses a fresh session) and logs what came back.</summary>
public sealed class ServiceLoginTest : Component
{
    protected override void OnStart()
    {
        var client = BackendServices.Client;
        if (client is not null && string.IsNullOrEmpty(client.TitleId))
            client.TitleId = BackendServices.ConfiguredTitleId;
        // Through the kept session: a scene start signs in only when no fresh ticket is at hand.
        AccountSession.Ensure(
            result => DevLog.Info("Signed in to the gallery service as " + result.AuthenticationContext?.EntityId
                + (result.NewlyCreated ? " (new account)." : ".")),
            error => DevLog.Error("Gallery sign-in failed: " + error.ErrorReport));
    }
}
