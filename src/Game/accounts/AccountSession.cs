using Boltwork.Gallery.Contract;
using Boltwork.Platform.Backend;

namespace Boltwork.Game.Accounts;

/// <summary>
/// Keeps the gallery session between operations. A sign-in costs one of the few sign-ins a minute
/// that the service allows per client address (shared by every player behind one NAT or proxy), so
/// the ticket is reused until shortly before it expires, and renewed early then or when the service
/// answers SessionExpired. Main thread.
/// </summary>
public static class AccountSession
{
    /// <summary>How long before the ticket's expiry a new one is fetched, so none expires in flight.</summary>
    public static readonly TimeSpan RenewBefore = TimeSpan.FromMinutes(10);

    /// <summary>One run's session: the last sign-in and the client it was made with (<see cref="GameRun.Session"/>).</summary>
    internal sealed class Kept
    {
        public LoginResult? Login;
        public IBackendClient? For;

        public void Forget()
        {
            Login = null;
            For = null;
        }
    }

    static Kept ThisRun => GameRun.Current.Session;

    /// <summary>The run's wall clock, which the expiry is read against.</summary>
    static DateTime UtcNow() => GameRun.AtWork.WallTime.GetUtcNow().UtcDateTime;

    static LoginResult? kept { get => ThisRun.Login; set => ThisRun.Login = value; }
    static IBackendClient? keptFor { get => ThisRun.For; set => ThisRun.For = value; }

    /// <summary>Drops the kept session; the next operation signs in.</summary>
    public static void Forget() => ThisRun.Forget();

    /// <summary>Calls <paramref name="ready"/> with a session: the kept one while it is fresh, else a new sign-in.</summary>
    public static void Ensure(Action<LoginResult> ready, Action<BackendError> failed)
    {
        var client = BackendServices.Client;
        if (kept is { } session && ReferenceEquals(keptFor, client) && IsFresh(session))
        {
            // Still asynchronous, as a sign-in would be: callers need not care which happened.
            MainThreadDispatcher.Post(() => ready(session));
            return;
        }
        AccountAuthentication.LoginWithDeviceId(true, login =>
        {
            kept = login;
            keptFor = client;
            ready(login);
        }, failed);
    }

    /// <summary>
    /// Runs one gallery operation with a session. Should the service say the session expired (its
    /// clock is the one that counts), the session is renewed and the operation sent once more.
    /// </summary>
    public static void Run(Action<LoginResult, Action<BackendError>> operation, Action<BackendError> failed)
    {
        Ensure(login => operation(login, error =>
        {
            if (error.ErrorCode != BackendErrorCodes.SessionExpired)
            {
                failed(error);
                return;
            }
            Forget();
            Ensure(again => operation(again, failed), failed);
        }), failed);
    }

    static bool IsFresh(LoginResult session) =>
        !string.IsNullOrEmpty(session.SessionTicket)
        && session.TicketExpiresUtc is { } expires
        && UtcNow() < (expires.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(expires, DateTimeKind.Utc) : expires.ToUniversalTime()) - RenewBefore;
}
