using System.Security.Cryptography;
using System.Text;

namespace Boltwork.Gallery.Security;

/// <summary>
/// The key that signs continuation tokens. Given by the operator, or made once and kept beside the
/// database so that restarts (and other processes on the same data folder) accept earlier tokens.
/// </summary>
internal static class TokenSecret
{
    public const string FileName = "gallery-token-secret";
    const int MinimumLength = 16;

    /// <summary>
    /// With a <paramref name="shared"/> database the secret must be configured: instances that made
    /// their own would refuse each other's continuation tokens.
    /// </summary>
    public static byte[] Resolve(string? configured, string dataDir, bool shared = false)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            if (configured.Length < MinimumLength)
                throw new InvalidOperationException($"The token secret must be at least {MinimumLength} characters.");
            return Encoding.UTF8.GetBytes(configured);
        }
        if (shared)
            throw new InvalidOperationException(
                "A shared (PostgreSQL) database needs the token secret set (--token-secret, BOLTWORK_GALLERY_TOKEN_SECRET or the settings file), the same for every instance.");
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
            return Read(path);

        var fresh = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(Encoding.ASCII.GetBytes(fresh));
            stream.Flush(flushToDisk: true);
        }
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it first: theirs wins, so both sign alike.
            File.Delete(temporary);
        }
        return Read(path);
    }

    static byte[] Read(string path)
    {
        var text = File.ReadAllText(path).Trim();
        if (text.Length < MinimumLength)
            throw new InvalidOperationException("The stored token secret is unreadable.");
        return Encoding.UTF8.GetBytes(text);
    }
}
