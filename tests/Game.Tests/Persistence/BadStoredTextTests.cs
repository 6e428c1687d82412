/*
 * Feeds damaged, oversized or wrongly formed stored texts to StringCompressor and ModelSerializer
 * and checks which kind of exception comes out. A packed text is Base64 over a four-byte
 * little-endian length and one gzip member. The helpers break one part of a good text, while
 * StoredTextReader.Pack can put a false length before good content. Damage to the packing must
 * surface as InvalidDataException, broken Base64 as FormatException and broken JSON as
 * JsonException. The later classes check the limits that DeserializeSharedModel applies and
 * DeserializeModel does not.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using carsave;

namespace Boltwork.Game.Tests.Persistence;

public class BadStoredTextTests
{
    /// <summary>
    /// Holds ASCII characters alone, so its UTF-8 byte count equals its character count. It is a
    /// complete model, so a failure comes from the damage done around it and not from this text.
    /// </summary>
    private const string INNER = """{"version":3,"id":"m","position":{"x":1.0,"y":0.0,"z":0.0},"items":[]}""";

    private static readonly byte[] innerBytes = Encoding.UTF8.GetBytes(INNER);

    private static string TruncatedGzip()
    {
        // The cut is made on the decoded bytes and the result encoded again, so the Base64 stays
        // well formed and the failure has to come from the gzip data.
        var bytes = Convert.FromBase64String(StringCompressor.CompressString(INNER));
        return Convert.ToBase64String(bytes[..(bytes.Length / 2)]);
    }

    /// <summary>The packed model with its last <paramref name="cut"/> bytes taken off and <paramref name="extra"/> put after it.</summary>
    private static string Reshaped(int cut, params byte[] extra)
    {
        // With a cut of 0 the range ^0 keeps the whole text. A cut of 8 removes the gzip trailer
        // (CRC-32, then length), and a cut of 4 leaves the CRC but drops the length.
        var bytes = Convert.FromBase64String(StringCompressor.CompressString(INNER));
        return Convert.ToBase64String([.. bytes[..^cut], .. extra]);
    }

    /// <summary>The packed model with <paramref name="zeros"/> zero bytes and then a copy of its own trailer after it.</summary>
    private static string WithTrailerCopy(int zeros)
    {
        // The last 8 bytes are a correct trailer again, so a reader that checks just the end of
        // the buffer would accept this text. It is caught by noticing where the compressed data
        // really stops.
        var bytes = Convert.FromBase64String(StringCompressor.CompressString(INNER));
        return Convert.ToBase64String([.. bytes, .. new byte[zeros], .. bytes[^8..]]);
    }

    /// <summary>A whole gzip member of no content: header, an empty final deflate block, a trailer of zeros.</summary>
    internal static readonly byte[] EmptyGzipMember = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 3, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>The packed model followed by a second, empty gzip member.</summary>
    private static string WithEmptyMemberAfter()
    {
        var bytes = Convert.FromBase64String(StringCompressor.CompressString(INNER));
        return Convert.ToBase64String([.. bytes, .. EmptyGzipMember]);
    }

    /// <summary>
    /// Counts from the end of the trailer: 8 is the first byte of the CRC-32 and 4 is the lowest
    /// byte of the length. Flipping one bit there leaves the compressed data intact, so nothing but
    /// the comparison with the trailer can find it.
    /// </summary>
    private static string WithTrailerByteFlipped(int fromEnd)
    {
        var bytes = Convert.FromBase64String(StringCompressor.CompressString(INNER));
        bytes[^fromEnd] ^= 0x01;
        return Convert.ToBase64String(bytes);
    }

    private static string WithGarbageAfterPrefix()
    {
        // Four bytes of prefix declare a believable 20, and the 36 bytes after it are 0xA5, which
        // is not the 0x1F 0x8B that opens a gzip member. The length therefore gives no reason to
        // refuse it.
        var bytes = new byte[40];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, 20);
        bytes.AsSpan(4).Fill(0xA5);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Shared by the two theories below, so a case added here must fail in the same way through
    /// StringCompressor alone and through ModelSerializer. The first string is the label shown when
    /// a case fails.
    /// </summary>
    public static TheoryData<string, string> CorruptPackedTexts => new()
    {
        { "gzip cut in half", TruncatedGzip() },
        { "gzip without its trailer", Reshaped(8) },
        { "gzip with half its trailer", Reshaped(4) },
        { "gzip with bytes after its trailer", Reshaped(0, 1, 2, 3) },
        { "gzip with zeros after its trailer", Reshaped(0, new byte[12]) },
        { "gzip with a copy of its trailer after the trailer", WithTrailerCopy(0) },
        { "gzip with zeros then a copy of its trailer after it", WithTrailerCopy(4) },
        { "gzip with an empty second member after it", WithEmptyMemberAfter() },
        { "gzip whose trailer's CRC is wrong", WithTrailerByteFlipped(8) },
        { "gzip whose trailer's length is wrong", WithTrailerByteFlipped(4) },
        { "declares 2,000,000,000 bytes", StoredTextReader.Pack(innerBytes, 2_000_000_000) },
        { "declares just over the ceiling", StoredTextReader.Pack(innerBytes, StringCompressor.MAX_TEXT_BYTES + 1) },
        { "declares the ceiling, holds a little", StoredTextReader.Pack(innerBytes, StringCompressor.MAX_TEXT_BYTES) },
        { "declares a negative length", StoredTextReader.Pack(innerBytes, -1) },
        { "declares int.MinValue", StoredTextReader.Pack(innerBytes, int.MinValue) },
        { "declares more than it holds", StoredTextReader.Pack(innerBytes, innerBytes.Length + 1) },
        { "declares less than it holds", StoredTextReader.Pack(innerBytes, innerBytes.Length - 1) },
        { "declares zero, holds text", StoredTextReader.Pack(innerBytes, 0) },
        { "not a gzip stream", WithGarbageAfterPrefix() },
        { "too short for the prefix", Convert.ToBase64String([1, 0, 0]) },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(CorruptPackedTexts))]
    public void CorruptPackedTextFailsAsInvalidData(string why, string packed)
    {
        // Recording the exception, in place of Assert.Throws, lets the message name the case and
        // the type that was really raised, or say that there was none.
        var raised = Record.Exception(() => StringCompressor.DecompressString(packed));

        Assert.True(raised is InvalidDataException, $"{why}: {raised?.GetType().Name ?? "no error"}");
    }

    [Theory]
    [MemberData(nameof(CorruptPackedTexts))]
    public void CorruptPackedModelFailsAsInvalidData(string why, string packed)
    {
        // Base64 text has no quotes or backslashes, so it can go into the JSON without escaping.
        // The envelope stays valid, and the failure must come from the packed part.
        var stored = $$"""{"version":3,"id":"m","compressedModelData":"{{packed}}"}""";

        var raised = Record.Exception(() => ModelSerializer.DeserializeModel(stored));

        Assert.True(raised is InvalidDataException, $"{why}: {raised?.GetType().Name ?? "no error"}");
    }

    [Theory]
    [InlineData(2_000_000_000)]
    [InlineData(StringCompressor.MAX_TEXT_BYTES)]
    public void HugeDeclaredLengthIsNotAllocatedUpFront(int declared)
    {
        // Packing happens before the first reading of the counter, so its own allocations are not
        // measured. The counter covers the current thread, which means the test sees what
        // DecompressString allocates on the calling thread.
        var packed = StoredTextReader.Pack(innerBytes, declared);
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(packed));

        // Allows 2 MiB for the buffers and the exception. A reader that trusted the prefix and
        // reserved 2,000,000,000 bytes at once would go far past it.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 2 * 1024 * 1024);
    }

    /// <summary>
    /// One text has a character outside the alphabet, and another has 5 characters where Base64
    /// needs a multiple of 4. Assert.Throws wants FormatException exactly, so wrapping it in
    /// another type would fail here.
    /// </summary>
    [Theory]
    [InlineData("AAAA*AAA")]
    [InlineData("AAAAA")]
    [InlineData("not base64 at all")]
    public void BadBase64FailsAsTheDecodersFormatError(string packed)
    {
        var stored = $$"""{"version":3,"id":"m","compressedModelData":"{{packed}}"}""";

        Assert.Throws<FormatException>(() => StringCompressor.DecompressString(packed));
        Assert.Throws<FormatException>(() => ModelSerializer.DeserializeModel(stored));
    }

    /// <summary>
    /// Covers broken syntax, roots that are not objects, members of the wrong type and numbers too
    /// large for a float: 1e39 and 1e40 exceed its maximum of about 3.4e38. ThrowsAny is needed
    /// because the JSON reader raises a subclass of JsonException for syntax errors.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"version\":3,")]
    [InlineData("{\"version\":3} trailing")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"version\":\"3\"}")]
    [InlineData("{\"version\":3.5}")]
    [InlineData("{\"version\":2,\"position\":{\"x\":\"1\"}}")]
    [InlineData("{\"version\":2,\"position\":{\"x\":1e40}}")]
    [InlineData("{\"version\":2,\"items\":[null]}")]
    [InlineData("{\"version\":2,\"items\":{}}")]
    [InlineData("{\"position\":{\"x\":1e39}}")]
    [InlineData("{\"id\":5}")]
    public void TextThatIsNotAModelFailsAsJson(string stored)
    {
        Assert.ThrowsAny<JsonException>(() => ModelSerializer.DeserializeModel(stored));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"version\":3,\"items\":[{\"itemId\":1}]}")]
    public void PackedTextThatIsNotAModelFailsAsJson(string inner)
    {
        // The one-argument Pack declares the true length, so unpacking succeeds and the error
        // comes from parsing the inner text.
        var stored = $$"""{"version":3,"id":"m","compressedModelData":"{{StoredTextReader.Pack(inner)}}"}""";

        Assert.ThrowsAny<JsonException>(() => ModelSerializer.DeserializeModel(stored));
    }

    [Fact]
    public void PackedTextWithBrokenUtf8FailsAsJson()
    {
        // The two underscores hold the place of the bad bytes. Counted from the end, } is 1, the
        // quote is 2 and the underscores are 3 and 4. 0xC3 opens a two-byte sequence, but 0x28
        // cannot continue one. The length does not change, so the prefix stays true.
        var inner = Encoding.UTF8.GetBytes("""{"version":3,"id":"__"}""");
        inner[^4] = 0xC3;
        inner[^3] = 0x28;
        var stored = $$"""{"version":3,"id":"m","compressedModelData":"{{StoredTextReader.Pack(inner, inner.Length)}}"}""";

        Assert.ThrowsAny<JsonException>(() => ModelSerializer.DeserializeModel(stored));
    }

    /// <summary>
    /// The envelope is valid JSON, so this is a data error and not a JSON one. A missing member and
    /// an explicit null must end alike.
    /// </summary>
    [Theory]
    [InlineData("""{"version":3,"id":"m"}""")]
    [InlineData("""{"version":3,"id":"m","compressedModelData":null}""")]
    public void CurrentFormWithoutPackedModelFailsAsInvalidData(string stored)
    {
        Assert.Throws<InvalidDataException>(() => ModelSerializer.DeserializeModel(stored));
    }
}

public class SharedModelLimitTests
{
    public static TheoryData<string, string> Hostile => HostileModelTexts.All();

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AModelFromOutsideBeyondTheLimitsOrWithoutPartsIsRefusedAsInvalidData(string why, string text)
    {
        var raised = Record.Exception(() => ModelSerializer.DeserializeSharedModel(text));

        Assert.True(raised is InvalidDataException, $"{why}: {raised?.GetType().Name ?? "no error"}");
    }

    /// <summary>
    /// 500 is the largest count accepted; HostileModelTexts holds the 501 that is refused, so
    /// together they fix the limit on both sides.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(500)]
    public void AModelFromOutsideWithinTheLimitsIsRead(int parts)
    {
        Assert.Equal(parts, ModelSerializer.DeserializeSharedModel(HostileModelTexts.Packed(parts)).items.Count);
    }

    [Fact]
    public void ThePlayersOwnStoredModelsAreReadWithoutTheseLimits()
    {
        // 600 parts and the empty object are both refused by DeserializeSharedModel, so moving its
        // checks into the shared reading path would break this test.
        Assert.Equal(600, ModelSerializer.DeserializeModel(HostileModelTexts.Packed(600)).items.Count);
        Assert.Empty(ModelSerializer.DeserializeModel("{}").items);
    }
}

public class PartCountTests
{
    /// <summary>A model of blocks whose ids hold quotes, braces and brackets, which the count must pass over.</summary>
    private static string Tricky(int parts)
    {
        var model = new ModelData { version = 3, id = "{[\"" };
        // The id ends in a backslash, which is written escaped just before the closing quote. A
        // count that misreads the escape would take that quote as part of the text and lose its
        // place.
        for (int i = 0; i < parts; i++) model.items.Add(new SavedItem { itemId = "b\"{[}]\\", position = new SavedVector(), rotation = new SavedQuaternion { w = 1 } });
        return ModelSerializer.SerializeModel(model);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(501, false)]
    public void PartsAreCountedPastBracesAndQuotesInsideTexts(int parts, bool read)
    {
        var raised = Record.Exception(() => ModelSerializer.DeserializeSharedModel(Tricky(parts)));

        // An overcount would refuse the 500 and an undercount would let the 501 through, so the
        // two cases catch an error in either direction.
        Assert.Equal(read, raised == null);
        if (!read) Assert.IsType<InvalidDataException>(raised);
    }
}
