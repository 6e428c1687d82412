using System.Buffers.Binary;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip.Compression;

namespace carsave;

/// <summary>
/// Reads exactly one gzip member (RFC 1952) from its first byte to its last: the header, the
/// deflate data to its final block, then the CRC-32 and the length of what it held, which must end
/// the bytes. The runtime's gzip reader takes a member cut before its trailer, reads any member that
/// follows, and ignores other bytes after it, so it cannot tell a stream from one with something
/// hidden behind it; this reader knows where the deflate data ends because its inflater reports
/// the input it did not use.
/// </summary>
internal static class GzipMember
{
    private const int TrailerBytes = 8;
    private const byte FlagHeaderCrc = 0x02, FlagExtra = 0x04, FlagName = 0x08, FlagComment = 0x10, FlagsReserved = 0xE0;

    /// <summary>The content of the one member in <paramref name="member"/>, at most <paramref name="maxBytes"/> long.</summary>
    /// <exception cref="InvalidDataException">
    /// Not a gzip member, a corrupt one, one cut short, one followed by any byte, one whose trailer
    /// does not match its content, or one that holds more than <paramref name="maxBytes"/>.
    /// </exception>
    public static byte[] Inflate(byte[] member, int offset, int count, int maxBytes, int initialCapacity = 4096)
    {
        int end = offset + count;
        int at = SkipHeader(member, offset, end);
        var inflater = ThreadInflater();
        inflater.SetInput(member, at, end - at);
        // Never longer than the bound: a member that holds more is found out when the bound is full.
        var content = new byte[Math.Clamp(initialCapacity, 0, maxBytes)];
        int filled = 0;
        try
        {
            while (!inflater.IsFinished)
            {
                if (filled == content.Length)
                {
                    if (filled >= maxBytes)
                    {
                        // Full: the data may still end here without another byte of content.
                        inflater.Inflate(content, filled, 0);
                        if (inflater.IsFinished) break;
                        throw Bad(inflater.IsNeedingInput ? "it is cut short inside its data" : $"it holds more than {maxBytes} bytes");
                    }
                    Array.Resize(ref content, (int)Math.Min(Math.Max(2L * content.Length, 4096), maxBytes));
                }
                int written = inflater.Inflate(content, filled, content.Length - filled);
                if (written == 0 && !inflater.IsFinished && (inflater.IsNeedingInput || inflater.IsNeedingDictionary))
                    throw Bad("it is cut short inside its data");
                filled += written;
            }
        }
        catch (SharpZipBaseException e)
        {
            throw Bad("its data does not inflate: " + e.Message);
        }
        int rest = inflater.RemainingInput;
        if (rest < TrailerBytes) throw Bad("it is cut short before the end of its trailer");
        if (rest > TrailerBytes) throw Bad($"{rest - TrailerBytes} bytes follow its trailer");
        var trailer = member.AsSpan(end - TrailerBytes, TrailerBytes);
        var body = content.AsSpan(0, filled);
        if (BinaryPrimitives.ReadUInt32LittleEndian(trailer) != System.IO.Hashing.Crc32.HashToUInt32(body)
            || BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) != (uint)filled)
            throw Bad("its trailer does not match its content");
        if (filled != content.Length) Array.Resize(ref content, filled);
        return content;
    }

    // An inflater holds a 32 KB window: making one costs five times the inflating of a small model,
    // so each thread keeps one and resets it (a cache of a reusable tool, not state of any run).
    [ThreadStatic] private static Inflater? threadInflater;

    private static Inflater ThreadInflater()
    {
        var inflater = threadInflater ??= new Inflater(noHeader: true);
        inflater.Reset();
        return inflater;
    }

    /// <summary>The index of the deflate data after a member's header.</summary>
    private static int SkipHeader(byte[] b, int at, int end)
    {
        int start = at;
        Need(b, at, end, 10);
        if (b[at] != 0x1F || b[at + 1] != 0x8B) throw Bad("it does not start as gzip");
        if (b[at + 2] != 8) throw Bad("it is not deflate data");
        byte flags = b[at + 3];
        if ((flags & FlagsReserved) != 0) throw Bad("its header has reserved flags set");
        at += 10;
        if ((flags & FlagExtra) != 0)
        {
            Need(b, at, end, 2);
            int extra = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at, 2));
            Need(b, at + 2, end, extra);
            at += 2 + extra;
        }
        if ((flags & FlagName) != 0) at = SkipZeroEnded(b, at, end);
        if ((flags & FlagComment) != 0) at = SkipZeroEnded(b, at, end);
        if ((flags & FlagHeaderCrc) != 0)
        {
            Need(b, at, end, 2);
            uint crc = System.IO.Hashing.Crc32.HashToUInt32(b.AsSpan(start, at - start)) & 0xFFFF;
            if (BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at, 2)) != crc) throw Bad("its header's check does not match");
            at += 2;
        }
        return at;
    }

    private static int SkipZeroEnded(byte[] b, int at, int end)
    {
        int zero = Array.IndexOf(b, (byte)0, at, end - at);
        if (zero < 0) throw Bad("its header is cut short");
        return zero + 1;
    }

    private static void Need(byte[] b, int at, int end, int bytes)
    {
        if (bytes < 0 || at + bytes > end || end > b.Length) throw Bad("its header is cut short");
    }

    private static InvalidDataException Bad(string why) => new("The gzip stream is not one whole member: " + why + ".");
}
