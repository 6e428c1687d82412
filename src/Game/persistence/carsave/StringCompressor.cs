using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace carsave;

/// <summary>
/// Packs text as Base64 of [UTF-8 byte count, 32-bit little-endian][gzip stream of the UTF-8 bytes].
/// </summary>
public static class StringCompressor
{
    /// <summary>
    /// The largest text accepted either way. Real models are far below 1 MiB; the bound keeps a
    /// stored or downloaded text from making the reader allocate what its prefix claims.
    /// </summary>
    internal const int MAX_TEXT_BYTES = 16 * 1024 * 1024;

    /// <summary>
    /// Models are small and saved while the player waits, so packing favours speed: a 100-part model
    /// packs four times faster than at the default level for about half as many bytes again.
    /// </summary>
    internal const CompressionLevel COMPRESSION_LEVEL = CompressionLevel.Fastest;

    private const int PREFIX_BYTES = 4;

    /// <summary>Never allocated up front beyond this; a larger declared text grows as it inflates.</summary>
    private const int MAX_INITIAL_BUFFER_BYTES = 1024 * 1024;

    /// <exception cref="ArgumentException">The text's UTF-8 form exceeds <see cref="MAX_TEXT_BYTES"/>.</exception>
    public static string CompressString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return CompressUtf8(Encoding.UTF8.GetBytes(text));
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="InvalidDataException">
    /// The bytes are too short for the prefix, the prefix is negative or above
    /// <see cref="MAX_TEXT_BYTES"/>, the gzip stream is corrupt, it inflates to fewer or more bytes
    /// than the prefix declares, or it does not end with its trailer (missing, or followed by more
    /// bytes).
    /// </exception>
    public static string DecompressString(string compressedText) =>
        Encoding.UTF8.GetString(DecompressUtf8(compressedText));

    internal static string CompressUtf8(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MAX_TEXT_BYTES)
        {
            throw new ArgumentException(
                $"The text is {utf8.Length} bytes as UTF-8; at most {MAX_TEXT_BYTES} can be packed.", nameof(utf8));
        }
        var packed = new MemoryStream(PREFIX_BYTES + utf8.Length / 2 + 64);
        Span<byte> prefix = stackalloc byte[PREFIX_BYTES];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, utf8.Length);
        packed.Write(prefix);
        // Disposing the gzip stream writes its trailer; only then is the buffer complete.
        using (var gzip = new GZipStream(packed, COMPRESSION_LEVEL, leaveOpen: true))
        {
            gzip.Write(utf8);
        }
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    internal static byte[] DecompressUtf8(string compressedText) => DecompressUtf8(compressedText, MAX_TEXT_BYTES);

    /// <summary>As <see cref="DecompressString"/>, refusing before it inflates anything a text that declares more than <paramref name="maxBytes"/>.</summary>
    internal static byte[] DecompressUtf8(string compressedText, int maxBytes)
    {
        maxBytes = Math.Min(maxBytes, MAX_TEXT_BYTES);
        ArgumentNullException.ThrowIfNull(compressedText);
        var packed = Convert.FromBase64String(compressedText);
        if (packed.Length < PREFIX_BYTES)
        {
            throw new InvalidDataException(
                $"The packed text is {packed.Length} bytes, too short for its {PREFIX_BYTES}-byte length prefix.");
        }
        var declared = BinaryPrimitives.ReadInt32LittleEndian(packed);
        if (declared < 0 || declared > maxBytes)
        {
            throw new InvalidDataException(
                $"The packed text declares {declared} bytes; a length from 0 to {maxBytes} is expected.");
        }
        // Exactly one gzip member, trailer checked, nothing after it; never more than it declares.
        var text = GzipMember.Inflate(packed, PREFIX_BYTES, packed.Length - PREFIX_BYTES, maxBytes: declared,
            initialCapacity: Math.Min(declared, MAX_INITIAL_BUFFER_BYTES));
        if (text.Length != declared)
        {
            throw new InvalidDataException(
                $"The packed text declares {declared} bytes but inflates to only {text.Length}.");
        }
        return text;
    }
}
