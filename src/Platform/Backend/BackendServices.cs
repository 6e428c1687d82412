namespace Boltwork.Platform.Backend;

public enum DevicePlatform { Desktop, Android, IOS }

/// <summary>The backend client and the device's platform services of one run. Main thread.</summary>
public sealed class BackendConnection
{
    public IBackendClient? Client { get; set; }

    /// <summary>Null off Android.</summary>
    public IAndroidJavaBridge? AndroidBridge { get; set; }

    public string ConfiguredTitleId { get; set; } = BackendServices.DefaultTitleId;

    public DevicePlatform Device { get; set; } =
        OperatingSystem.IsAndroid() ? DevicePlatform.Android
        : OperatingSystem.IsIOS() ? DevicePlatform.IOS
        : DevicePlatform.Desktop;
}

/// <summary>
/// Where game code finds the backend client and the device's platform services: those of the
/// running engine. The game's set-up fills these in; tests replace them. Main thread.
/// </summary>
public static class BackendServices
{
    /// <summary>The title id the game is configured with (a setting, not a secret).</summary>
    public const string DefaultTitleId = "boltwork";

    private static BackendConnection Run => Engine.Current.Backend;

    public static IBackendClient? Client { get => Run.Client; set => Run.Client = value; }

    /// <summary>Null off Android.</summary>
    public static IAndroidJavaBridge? AndroidBridge { get => Run.AndroidBridge; set => Run.AndroidBridge = value; }

    public static string ConfiguredTitleId { get => Run.ConfiguredTitleId; set => Run.ConfiguredTitleId = value; }

    public static DevicePlatform Device { get => Run.Device; set => Run.Device = value; }
}
