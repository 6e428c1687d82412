/*
 * Drives AccountSession against a real in-process gallery and judges it by the tickets it hands
 * out and the sign-ins it logs. Each test starts an AccountsTestBed, and those that wait for
 * callbacks then call BecomeMainThread and pump frames on that thread with no await in between,
 * because callbacks arrive through the main-thread dispatcher.
 */
using Boltwork.Gallery.Contract;
using Boltwork.Game.Accounts;
using Boltwork.Platform;
using Boltwork.Platform.Backend;

namespace Boltwork.Game.Tests.Accounts;

/// <summary>The gallery session is kept between operations and renewed only near its expiry or when the service says it expired.</summary>
public sealed class AccountSessionTests
{
    /// <summary>
    /// Counts sign-ins by the line logged for each, so rewording that log message breaks these
    /// tests.
    /// </summary>
    static int SignIns => DevLog.Lines.Count(l => l.StartsWith("info Using custom device ID: ", StringComparison.Ordinal));

    /// <summary>
    /// RunFramesUntil runs five more frames after the first callback, so a second callback would be
    /// caught by Assert.Single.
    /// </summary>
    static LoginResult Ensure(AccountsTestBed bed)
    {
        var outcome = new SignInOutcomes();
        AccountSession.Ensure(outcome.Ok, outcome.Fail);
        bed.RunFramesUntil(() => outcome.Count > 0);
        Assert.Empty(outcome.Errors);
        Assert.True(outcome.AllOnMain);
        return Assert.Single(outcome.Results);
    }

    [Fact]
    public async Task OperationsReuseTheTicketUntilShortlyBeforeItExpires()
    {
        await using var bed = await AccountsTestBed.StartAsync();
        bed.BecomeMainThread();

        var first = Ensure(bed);
        var second = Ensure(bed);
        Assert.Equal(1, SignIns);
        Assert.Equal(first.SessionTicket, second.SessionTicket);

        // Puts the clock one second inside the renewal window. With an expiry at 12:00:00 and a
        // window of five minutes, say, it would read 11:55:01: the ticket is still valid, yet must
        // be replaced.
        bed.SetWallClock(() => first.TicketExpiresUtc!.Value - AccountSession.RenewBefore + TimeSpan.FromSeconds(1));
        var renewed = Ensure(bed);

        Assert.Equal(2, SignIns);
        Assert.NotEqual(first.SessionTicket, renewed.SessionTicket);
        Assert.Equal(first.AuthenticationContext!.EntityId, renewed.AuthenticationContext!.EntityId);
    }

    /// <summary>
    /// An expired session costs a second sign-in and a second send, and the caller hears of no
    /// failure. A connection error is passed on after one send, with no retry.
    /// </summary>
    [Theory]
    [InlineData(BackendErrorCodes.SessionExpired, 2, 2, 0)]
    [InlineData(BackendErrorCodes.ConnectionError, 1, 1, 1)]
    public async Task AnOperationRefusedForAnExpiredSessionSignsInAgainAndIsSentOnceMore(int firstError, int signIns, int sends, int failures)
    {
        await using var bed = await AccountsTestBed.StartAsync();
        bed.BecomeMainThread();
        var tickets = new List<string?>();
        var failed = new List<BackendError>();
        var done = false;

        AccountSession.Run((login, fail) =>
        {
            tickets.Add(login.SessionTicket);
            if (tickets.Count == 1)
                fail(new BackendError { ErrorCode = firstError, Error = "refused", ApiEndpoint = "/catalog/search" });
            else
                done = true;
        }, e =>
        {
            failed.Add(e);
            done = true;
        });
        bed.RunFramesUntil(() => done);

        Assert.Equal((signIns, sends, failures), (SignIns, tickets.Count, failed.Count));
        // A retry with the refused ticket would only be refused again, so the second send must
        // carry a new one.
        if (sends == 2)
            Assert.NotEqual(tickets[0], tickets[1]);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheDeviceIdentityFileIsOwnerOnly()
    {
        await using var bed = await AccountsTestBed.StartAsync();
        // Read for its side effect: this puts the identity file in the fresh data folder.
        _ = DeviceIdentity.UniqueIdentifier;

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFolder.File("device-id")));
    }
}
