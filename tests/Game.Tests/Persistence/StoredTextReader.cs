using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Boltwork.Game.Tests.Persistence;

/// <summary>
/// Opens a stored text with the runtime's own Base64 and gzip readers, independently of the code
/// under test, so a fault shared by packing and unpacking cannot hide itself.
/// </summary>
internal static class StoredTextReader
{
    public sealed record Unpacked(int DeclaredLength, string InnerText, int InnerUtf8Length);

    public static string PackedOf(string storedText)
    {
        using var envelope = JsonDocument.Parse(storedText);
        return envelope.RootElement.GetProperty("compressedModelData").GetString()!;
    }

    public static Unpacked Unpack(string packedText)
    {
        var bytes = Convert.FromBase64String(packedText);
        using var gzip = new GZipStream(new MemoryStream(bytes, 4, bytes.Length - 4), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        gzip.CopyTo(inflated);
        return new Unpacked(BinaryPrimitives.ReadInt32LittleEndian(bytes),
            Encoding.UTF8.GetString(inflated.ToArray()), (int)inflated.Length);
    }

    public static string InnerTextOf(string storedText) => Unpack(PackedOf(storedText)).InnerText;

    /// <summary>Packs <paramref name="content"/> behind any length prefix, for texts our writer would never make.</summary>
    public static string Pack(byte[] content, int declaredLength)
    {
        using var packed = new MemoryStream();
        var prefix = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, declaredLength);
        packed.Write(prefix);
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(content);
        }
        return Convert.ToBase64String(packed.ToArray());
    }

    public static string Pack(string content) => Pack(Encoding.UTF8.GetBytes(content), Encoding.UTF8.GetByteCount(content));
}
