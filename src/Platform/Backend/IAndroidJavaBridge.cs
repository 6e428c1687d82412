namespace Boltwork.Platform.Backend;

/// <summary>
/// Calls into the Android runtime (Java objects behind handles). Only an Android build has one;
/// tests use a fake. Main thread.
/// </summary>
public interface IAndroidJavaBridge
{
    /// <summary>Reads a static field of a Java class, e.g. the player activity's "currentActivity".</summary>
    object? GetStaticField(string className, string fieldName);

    /// <summary>Calls an instance method of a Java object.</summary>
    object? Call(object target, string methodName, params object?[] arguments);

    /// <summary>Calls a static method of a Java class.</summary>
    object? CallStatic(string className, string methodName, params object?[] arguments);
}

public static class AndroidClasses
{
    /// <summary>The engine's Android activity class, whose static "currentActivity" is the running activity.</summary>
    public const string PlayerActivity = "com.boltwork.platform.PlayerActivity";

    public const string SecureSettings = "android.provider.Settings$Secure";
}
