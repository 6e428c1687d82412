using System.Security.Cryptography;
using System.Text;

namespace Boltwork.Gallery.Security;

internal static class Hashing
{
    /// <summary>Tickets and device identities are stored only as this digest.</summary>
    public static string Sha256Hex(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static string NewTicket() => Base64Url.Encode(RandomNumberGenerator.GetBytes(32));

    /// <summary>16 upper-case hex digits: the form of entity and item ids.</summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}

internal static class Base64Url
{
    public static string Encode(ReadOnlySpan<byte> bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);

    public static bool TryDecode(string text, out byte[] bytes)
    {
        try
        {
            bytes = System.Buffers.Text.Base64Url.DecodeFromChars(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = [];
            return false;
        }
    }
}
