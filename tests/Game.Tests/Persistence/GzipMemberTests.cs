/*
 * Checks that GzipMember.Inflate accepts exactly one whole gzip member and raises
 * InvalidDataException for anything else. Members come from GZipStream or are built byte by byte
 * in Member, which can set header fields that GZipStream does not write. The good cases are read
 * from a buffer of their own and from inside a larger one, and the bad cases damage a good member
 * at one place. A last test checks the bound on the inflated size.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using carsave;

namespace Boltwork.Game.Tests.Persistence;

/// <summary>One gzip member read to its end: what other writers put in a header is read, nothing after the trailer is.</summary>
public class GzipMemberTests
{
    private static readonly byte[] Content = Encoding.UTF8.GetBytes("a model's text, a model's text, a model's text");

    /// <summary>A member written by hand: the given header flags and fields, raw deflate data, then the trailer.</summary>
    private static byte[] Member(byte flags, params byte[] fields)
    {
        var header = new List<byte> { 0x1F, 0x8B, 8, flags, 0, 0, 0, 0, 0, 3 };
        header.AddRange(fields);
        // Flag 0x02 announces a header check: the low 16 bits of the CRC-32 over the header bytes
        // so far, low byte first. It must be computed after the optional fields are added, since
        // it covers them too.
        if ((flags & 0x02) != 0)
        {
            uint crc = System.IO.Hashing.Crc32.HashToUInt32(header.ToArray()) & 0xFFFF;
            header.Add((byte)crc);
            header.Add((byte)(crc >> 8));
        }
        var deflated = new MemoryStream();
        // The deflate stream writes its final block when disposed, so the using must end before
        // the bytes are taken.
        using (var deflate = new DeflateStream(deflated, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(Content);
        var trailer = new byte[8];
        // The CRC-32 and the length describe the content before compression, both little-endian.
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, System.IO.Hashing.Crc32.HashToUInt32(Content));
        BinaryPrimitives.WriteUInt32LittleEndian(trailer.AsSpan(4), (uint)Content.Length);
        return [.. header, .. deflated.ToArray(), .. trailer];
    }

    /// <summary>
    /// Extra fields start with their own two-byte length, so 4, 0 announces four bytes. Flags 0x1E
    /// combine 0x02, 0x04, 0x08 and 0x10, and the fields must then come in the order extra, name,
    /// comment, check.
    /// </summary>
    public static TheoryData<string, byte[]> GoodMembers => new()
    {
        { "the runtime's own writer", Compressed(CompressionLevel.Fastest) },
        { "the smallest output", Compressed(CompressionLevel.SmallestSize) },
        { "no optional fields", Member(0) },
        { "a file name", Member(0x08, [.. "car.json"u8, 0]) },
        { "a comment", Member(0x10, [.. "made elsewhere"u8, 0]) },
        { "extra fields", Member(0x04, 4, 0, 1, 2, 3, 4) },
        { "everything and a header check", Member(0x1E, [2, 0, 9, 9, .. "n"u8, 0, .. "c"u8, 0]) },
    };

    private static byte[] Compressed(CompressionLevel level)
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, level, leaveOpen: true)) gzip.Write(Content);
        return packed.ToArray();
    }

    [Theory]
    [MemberData(nameof(GoodMembers))]
    public void AWholeMemberIsReadWhateverItsHeaderHolds(string _, byte[] member)
    {
        Assert.Equal(Content, GzipMember.Inflate(member, 0, member.Length, maxBytes: 1000));
        // Within a larger buffer too, and with a bound of exactly its length.
        byte[] framed = [9, 9, .. member, 9];
        // The offset of 2 skips the leading bytes, and the 9 behind the member lies outside the
        // given length, so it must not count as trailing data. A capacity of 1 makes the output
        // buffer grow.
        Assert.Equal(Content, GzipMember.Inflate(framed, 2, member.Length, maxBytes: Content.Length, initialCapacity: 1));
    }

    public static TheoryData<string, byte[]> BadMembers()
    {
        var good = Compressed(CompressionLevel.Fastest);
        // With no optional fields the header is 10 bytes long, so index 10 is the first byte of
        // the check. Cutting 12 bytes from the good member takes the 8 of the trailer and 4 of the
        // data. The name without its end makes the reader search on into the data for a zero byte,
        // and what remains is no whole member.
        var wrongCheck = Member(0x02);
        wrongCheck[10] ^= 1;
        return new()
        {
            { "a byte after the trailer", [.. good, 0] },
            { "its trailer twice", [.. good, .. good[^8..]] },
            { "a second member", [.. good, .. good] },
            { "an empty second member", [.. good, .. BadStoredTextTests.EmptyGzipMember] },
            { "cut inside the trailer", good[..^3] },
            { "cut inside the data", good[..^12] },
            { "header only", good[..10] },
            { "not gzip", [.. "plain text, no gzip at all"u8] },
            { "another method", [0x1F, 0x8B, 7, .. good[3..]] },
            { "reserved flags", [0x1F, 0x8B, 8, 0x20, .. good[4..]] },
            { "a header check that is wrong", wrongCheck },
            { "a name without its end", Member(0x08, [.. "name"u8]) },
        };
    }

    [Theory]
    [MemberData(nameof(BadMembers))]
    public void AnythingButOneWholeMemberIsRefused(string why, byte[] member)
    {
        var raised = Record.Exception(() => GzipMember.Inflate(member, 0, member.Length, maxBytes: 1000));

        Assert.True(raised is InvalidDataException, $"{why}: {raised?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void AMemberThatHoldsMoreThanTheBoundIsRefusedBeforeItIsAllInflated()
    {
        var packed = new MemoryStream();
        // Zeros compress to a tiny fraction of their size, so a small and otherwise sound member
        // stands for 50,000,000 bytes.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(new byte[50_000_000]);
        var member = packed.ToArray();

        var raised = Assert.Throws<InvalidDataException>(() => GzipMember.Inflate(member, 0, member.Length, maxBytes: 100_000));
        // The message shows that the size bound refused it, and not some damage in the stream.
        Assert.Contains("more than 100000 bytes", raised.Message);
    }
}
