using System.Security.Cryptography;

namespace Boltwork.Platform;

/// <summary>
/// A random identifier made once per installation and kept in the data folder. No hardware
/// identifier is read, so nothing about the machine leaves it.
/// </summary>
public static class DeviceIdentity
{
    /// <summary>The identifier of the installation whose data folder the engine at work in this flow uses.</summary>
    public static string UniqueIdentifier => Of(Engine.Current);

    /// <summary>The identifier of the installation whose data folder <paramref name="engine"/> uses, read once a run.</summary>
    public static string Of(Engine engine)
    {
        if (engine.DeviceId is { } known) return known;
        Directory.CreateDirectory(engine.DataPath);
        var path = System.IO.Path.Combine(engine.DataPath, "device-id");
        string id;
        try { id = File.Exists(path) ? File.ReadAllText(path).Trim() : ""; }
        catch (IOException) { id = ""; }
        if (!IsWellFormed(id))
        {
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            AtomicFile.Write(path, id, ownerOnly: true);
        }
        else
            KeepOwnerOnly(path);
        return engine.DeviceId = id;
    }

    /// <summary>The identifier is the account's only credential: a file made before this rule is narrowed too.</summary>
    private static void KeepOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            if ((File.GetUnixFileMode(path) & ~ownerOnly) != 0) File.SetUnixFileMode(path, ownerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not this user's file: nothing to narrow.
        }
    }

    /// <summary>What a log line may show of an identifier: enough to tell two apart, too little to sign in with.</summary>
    public static string ShortForm(string id) => id.Length <= 6 ? "..." : id[..6] + "...";

    private static bool IsWellFormed(string id) => id.Length == 32 && id.All(Uri.IsHexDigit);
}
