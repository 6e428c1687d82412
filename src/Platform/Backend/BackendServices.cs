namespace Boltwork.Platform.Backend;

public enum DevicePlatform { Desktop, Android, IOS }

/// <summary>
/// Where game code finds the backend client and the device's platform services. The game's set-up
/// fills these in; tests replace them. Main thread.
/// </summary>
public static class BackendServices
{
    /// <summary>The title id the game is configured with (a setting, not a secret).</summary>
    public const string DefaultTitleId = "boltwork";

    public static IBackendClient? Client { get; set; }

    /// <summary>Null off Android.</summary>
    public static IAndroidJavaBridge? AndroidBridge { get; set; }

    public static string ConfiguredTitleId { get; set; } = DefaultTitleId;

    public static DevicePlatform Device { get; set; } =
        OperatingSystem.IsAndroid() ? DevicePlatform.Android
        : OperatingSystem.IsIOS() ? DevicePlatform.IOS
        : DevicePlatform.Desktop;
}
