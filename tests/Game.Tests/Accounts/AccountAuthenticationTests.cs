/*
 * Checks which identifier a device signs in with, and that the outcome reaches the right callback.
 * A test starts its own bed, becomes the main thread, sets the device and its identifiers, starts
 * a login and runs frames until a callback has been counted. Device, bridge and identifiers are
 * static state, so they must be set before the login call. The log lines are part of what is
 * checked, because they tell which kind of identifier was used. The last test signs in through a
 * scene component instead.
 */
using Boltwork.Game.Accounts;
using Boltwork.Platform;
using Boltwork.Platform.Backend;

namespace Boltwork.Game.Tests.Accounts;

public sealed class AccountAuthenticationTests
{
    [Fact]
    public async Task DesktopSignsInWithTheInstallationsIdentifierAndFindsTheSameAccountAgain()
    {
        await using var bed = await AccountsTestBed.StartAsync();
        bed.BecomeMainThread();
        var first = new SignInOutcomes();
        var second = new SignInOutcomes();

        AccountAuthentication.LoginWithDeviceId(true, first.Ok, first.Fail);
        // The first sign-in must finish before the second starts, or the second could not be
        // expected to find an existing account.
        bed.RunFramesUntil(() => first.Count > 0);
        AccountAuthentication.LoginWithDeviceId(true, second.Ok, second.Fail);
        bed.RunFramesUntil(() => second.Count > 0);

        // No device is set in this test, so it covers the default, which must not count as a
        // mobile platform.
        Assert.False(AccountAuthentication.CheckForSupportedMobilePlatform());
        Assert.Equal(DeviceIdentity.UniqueIdentifier, AccountAuthentication.custom_id);
        var created = Assert.Single(first.Results);
        var found = Assert.Single(second.Results);
        Assert.Empty(first.Errors);
        Assert.True(first.AllOnMain && second.AllOnMain);
        Assert.True(created.NewlyCreated);
        Assert.False(found.NewlyCreated);
        // The same entity in both answers proves the account was found again; the flags alone
        // would not show which account it was.
        Assert.Equal(created.AuthenticationContext!.EntityId, found.AuthenticationContext!.EntityId);
        // One line for each of the two logins, with the identifier in its short form.
        Assert.Equal(2, DevLog.Lines.Count(l => l == "info Using custom device ID: " + DeviceIdentity.ShortForm(DeviceIdentity.UniqueIdentifier)));
        // The identifier is the account's only credential: the log shows a prefix, never all of it.
        Assert.DoesNotContain(DevLog.Lines, l => l.Contains(DeviceIdentity.UniqueIdentifier, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AndroidSignsInWithTheSecureSettingsIdentifierCreatingTheAccountOnFirstUse()
    {
        await using var bed = await AccountsTestBed.StartAsync();
        bed.BecomeMainThread();
        // The fake stands in for Android's Java classes: it hands out this identifier and notes
        // the calls made to it.
        var bridge = new FakeAndroidBridge("9774d56d682e549c");
        BackendServices.Device = DevicePlatform.Android;
        BackendServices.AndroidBridge = bridge;
        var outcome = new SignInOutcomes();

        AccountAuthentication.LoginWithDeviceId(true, outcome.Ok, outcome.Fail);
        bed.RunFramesUntil(() => outcome.Count > 0);

        Assert.True(Assert.Single(outcome.Results).NewlyCreated);
        Assert.True(outcome.AllOnMain);
        Assert.Equal("9774d56d682e549c", AccountAuthentication.android_id);
        // Order counts here: the activity gives the content resolver, and the resolver is needed
        // to read android_id from the secure settings.
        Assert.Equal(
            [$"{AndroidClasses.PlayerActivity}.currentActivity", "activity.getContentResolver", $"{AndroidClasses.SecureSettings}.getString(resolver, android_id)"],
            bridge.Calls);
        // The log keeps the first six of the identifier's sixteen characters, followed by three
        // dots.
        Assert.Contains("info Using Android Device ID: 9774d5...", DevLog.Lines);
    }

    [Fact]
    public async Task AndroidWithoutCreateForAnUnknownDeviceReachesTheErrorCallback()
    {
        await using var bed = await AccountsTestBed.StartAsync();
        bed.BecomeMainThread();
        BackendServices.Device = DevicePlatform.Android;
        BackendServices.AndroidBridge = new FakeAndroidBridge("unknown-android-0001");
        var outcome = new SignInOutcomes();

        // With false no account may be created, and the bed's service has not seen this
        // identifier, so the login has to end in an error.
        AccountAuthentication.LoginWithDeviceId(false, outcome.Ok, outcome.Fail);
        bed.RunFramesUntil(() => outcome.Count > 0);

        Assert.Equal("AccountNotFound", Assert.Single(outcome.Errors).Error);
        Assert.Empty(outcome.Results);
    }

    /// <summary>
    /// Null and empty must be treated alike on Android. The iOS case gives no iOS identifier, so it
    /// counts on the static ios_id being empty when the test starts.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, null)]
    [InlineData(DevicePlatform.Android, "")]
    [InlineData(DevicePlatform.IOS, null)]
    public async Task PhoneWithAnEmptyIdentifierFallsBackToTheCustomIdentifier(DevicePlatform device, string? androidId)
    {
        await using var bed = await AccountsTestBed.StartAsync();
        bed.BecomeMainThread();
        BackendServices.Device = device;
        BackendServices.AndroidBridge = new FakeAndroidBridge(androidId);
        var outcome = new SignInOutcomes();

        AccountAuthentication.LoginWithDeviceId(true, outcome.Ok, outcome.Fail);
        bed.RunFramesUntil(() => outcome.Count > 0);

        Assert.Single(outcome.Results);
        // Success alone would not show which identifier was used; this line appears when the
        // custom one is taken.
        Assert.Contains("info Using custom device ID: " + DeviceIdentity.ShortForm(DeviceIdentity.UniqueIdentifier), DevLog.Lines);
    }

    [Fact]
    public async Task IosWithAnIosIdentifierSignsInWithTheDeviceRequest()
    {
        await using var bed = await AccountsTestBed.StartAsync();
        bed.BecomeMainThread();
        BackendServices.Device = DevicePlatform.IOS;
        // Set directly on the static field, as the test has no iOS counterpart to the Android
        // bridge.
        AccountAuthentication.ios_id = "ios-vendor-id-0001";
        var outcome = new SignInOutcomes();

        AccountAuthentication.LoginWithDeviceId(true, outcome.Ok, outcome.Fail);
        bed.RunFramesUntil(() => outcome.Count > 0);

        Assert.Single(outcome.Results);
        // Here too six characters are logged: "ios-vendor-id-0001" becomes "ios-ve...".
        Assert.Contains("info Using IOS Device ID: ios-ve...", DevLog.Lines);
    }

    [Fact]
    public async Task ServiceDownReachesTheErrorCallbackOnce()
    {
        // Nothing answers at the service's address, so the login fails at the connection and not
        // with an answer from the service.
        await using var bed = await AccountsTestBed.StartAsync(serviceRunning: false);
        bed.BecomeMainThread();
        var outcome = new SignInOutcomes();

        AccountAuthentication.LoginWithDeviceId(true, outcome.Ok, outcome.Fail);
        bed.RunFramesUntil(() => outcome.Count > 0);

        var error = Assert.Single(outcome.Errors);
        Assert.Empty(outcome.Results);
        Assert.True(outcome.AllOnMain);
        // The error names the endpoint that was called, so a connection failure can be traced to
        // its request.
        Assert.Equal((BackendErrorCodes.ConnectionError, "/auth/login"), (error.ErrorCode, error.ApiEndpoint));
    }

    [Fact]
    public async Task ServiceLoginTestFillsAnEmptyTitleIdAndLogsTheSignIn()
    {
        await using var bed = await AccountsTestBed.StartAsync();
        bed.BecomeMainThread();
        // The client's title is emptied and the configured one set, so the component has to copy
        // it over before it can sign in.
        bed.Client.TitleId = "";
        BackendServices.ConfiguredTitleId = AccountsTestBed.TitleId;
        try
        {
            new SceneObject("login test").AddComponent(new ServiceLoginTest());
            // The component is given no callbacks here, so the log is where the test sees that the
            // sign-in is done.
            bed.RunFramesUntil(() => DevLog.Lines.Any(l => l.Contains("Signed in to the gallery service", StringComparison.Ordinal)));

            Assert.Equal(AccountsTestBed.TitleId, bed.Client.TitleId);
            Assert.Contains(DevLog.Lines, l => l.StartsWith("info Signed in to the gallery service as ", StringComparison.Ordinal));
        }
        finally
        {
            // The configured title is static and would outlive this test, so it is put back even
            // when a check above fails.
            BackendServices.ConfiguredTitleId = BackendServices.DefaultTitleId;
        }
    }
}
