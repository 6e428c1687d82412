using System.Security.Cryptography;

namespace Boltwork.Platform;

/// <summary>
/// A random identifier made once per installation and kept in the data folder. No hardware
/// identifier is read, so nothing about the machine leaves it.
/// </summary>
public static class DeviceIdentity
{
    private sealed class Cache
    {
        public string? Id;
        public string? For;
    }

    public static string UniqueIdentifier
    {
        get
        {
            var path = DataFolder.File("device-id");
            var cache = Engine.Current.State<Cache>();
            if (cache.Id != null && cache.For == path) return cache.Id;
            string id;
            try { id = File.Exists(path) ? File.ReadAllText(path).Trim() : ""; }
            catch (IOException) { id = ""; }
            if (!IsWellFormed(id))
            {
                id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                AtomicFile.Write(path, id);
            }
            cache.For = path;
            return cache.Id = id;
        }
    }

    private static bool IsWellFormed(string id) => id.Length == 32 && id.All(Uri.IsHexDigit);
}
