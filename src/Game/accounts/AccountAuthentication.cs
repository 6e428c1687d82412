using Boltwork.Gallery.Contract;
using Boltwork.Platform.Backend;

namespace Boltwork.Game.Accounts;

/// <summary>
/// Signs the player in to the gallery service with the device's identity, creating the account on
/// first use. The player never types anything. Main thread.
/// </summary>
public static class AccountAuthentication
{
    /// <summary>One run's device identifiers (<see cref="GameRun.DeviceIds"/>).</summary>
    internal sealed class Ids
    {
        public string Android = "", Ios = "", Custom = "";
    }

    private static Ids RunIds => GameRun.Current.DeviceIds;

    /// <summary>The Android secure-settings identifier, once read.</summary>
    public static string android_id { get => RunIds.Android; set => RunIds.Android = value; }

    /// <summary>An iOS device identifier; nothing in the game sets it yet.</summary>
    public static string ios_id { get => RunIds.Ios; set => RunIds.Ios = value; }

    /// <summary>The engine's per-installation identifier, used off the phone platforms.</summary>
    public static string custom_id { get => RunIds.Custom; set => RunIds.Custom = value; }

    /// <summary>
    /// Sends one sign-in request; the backend client calls exactly one of the callbacks later, on the
    /// main thread. The identity is read again on every call.
    /// </summary>
    public static void LoginWithDeviceId(bool createAccount, Action<LoginResult> resultCallback, Action<BackendError> errorCallback)
    {
        var client = BackendServices.Client;
        if (client is null)
        {
            // Without a client no request can go out, but the caller still waits for its callback:
            // the never-started client gives it, without reading the device's identity first.
            _ = DeferredBackendClient.NotConfigured().SignInWithCustomId(new CustomIdSignInRequest(), resultCallback, errorCallback);
            return;
        }

        if (GetDeviceId(false) && android_id.Length > 0)
        {
            DevLog.Info("Using Android Device ID: " + DeviceIdentity.ShortForm(android_id));
            _ = client.SignInWithAndroidDeviceId(new AndroidDeviceSignInRequest
            {
                AndroidDeviceId = android_id, TitleId = client.TitleId, CreateAccount = createAccount,
            }, resultCallback, errorCallback);
        }
        else if (CheckForSupportedMobilePlatform() && ios_id.Length > 0)
        {
            DevLog.Info("Using IOS Device ID: " + DeviceIdentity.ShortForm(ios_id));
            _ = client.SignInWithIosDeviceId(new IosDeviceSignInRequest
            {
                DeviceId = ios_id, TitleId = client.TitleId, CreateAccount = createAccount,
            }, resultCallback, errorCallback);
        }
        else
        {
            // Off the phones, and on a phone whose identifier came back empty: the installation's
            // own identifier, so that a callback always comes.
            if (custom_id.Length == 0)
                custom_id = DeviceIdentity.UniqueIdentifier;
            DevLog.Info("Using custom device ID: " + DeviceIdentity.ShortForm(custom_id));
            _ = client.SignInWithCustomId(new CustomIdSignInRequest
            {
                CustomId = custom_id, TitleId = client.TitleId, CreateAccount = createAccount,
            }, resultCallback, errorCallback);
        }
    }

    /// <summary>Reads the device identity; true when a phone-platform identifier was read. <paramref name="silent"/> has no effect.</summary>
    public static bool GetDeviceId(bool silent)
    {
        if (!CheckForSupportedMobilePlatform())
        {
            custom_id = DeviceIdentity.UniqueIdentifier;
            return false;
        }
        android_id = ReadAndroidId() ?? "";
        return true;
    }

    /// <summary>True when running on Android or iOS.</summary>
    public static bool CheckForSupportedMobilePlatform() =>
        BackendServices.Device is DevicePlatform.Android or DevicePlatform.IOS;

    static string? ReadAndroidId()
    {
        var bridge = BackendServices.AndroidBridge;
        if (bridge is null)
            return null;
        try
        {
            var activity = bridge.GetStaticField(AndroidClasses.PlayerActivity, "currentActivity");
            if (activity is null)
                return null;
            var resolver = bridge.Call(activity, "getContentResolver");
            return bridge.CallStatic(AndroidClasses.SecureSettings, "getString", resolver, "android_id") as string;
        }
        catch (Exception e)
        {
            DevLog.Exception(e, "reading the Android device identifier");
            return null;
        }
    }
}
