using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using carsave;

namespace Boltwork.Bench;

/// <summary>
/// Refusing a gallery page of 29 hostile items, as the listing reads their display properties: packed
/// texts that inflate to tens of thousands of parts (honest about their size or not), models of too
/// many parts, oversized texts and objects that are no model.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class HostileModelBench
{
    private JsonObject[] page = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bomb = Inner(20_000);
        var kinds = new[]
        {
            Envelope(Pack(bomb, bomb.Length)),
            Envelope(Pack(bomb, 1000)),
            Envelope(Pack(Inner(600), Inner(600).Length)),
            "{\"version\":2,\"items\":[],\"pad\":\"" + new string('a', 1_100_000) + "\"}",
            Encoding.UTF8.GetString(Inner(600)).Replace("\"version\":3,", ""),
            "{\"version\":3,\"pad\":\"" + new string('a', 3_000_000) + "\"}",
            "{}",
            "{\"title\":\"my car\"}",
        };
        page = Enumerable.Range(0, 29).Select(i => (JsonObject)JsonNode.Parse(kinds[i % kinds.Length])!).ToArray();
    }

    [Benchmark(Description = "refuse a page of 29 hostile gallery items")]
    public int RefusePage()
    {
        int refused = 0;
        foreach (var item in page)
        {
            try { ModelSerializer.DeserializeSharedModel(item); }
            catch (InvalidDataException) { refused++; }
        }
        return refused;
    }

    private static string Envelope(string packed) => $$"""{"version":3,"id":"x","compressedModelData":"{{packed}}"}""";

    private static byte[] Inner(int parts)
    {
        var text = new StringBuilder("""{"version":3,"id":"x","position":{"x":0,"y":0,"z":0},"items":[""");
        for (int i = 0; i < parts; i++)
            text.Append(i > 0 ? "," : "").Append("""{"itemId":"block","position":{"x":0,"y":0.5,"z":0},"rotation":{"x":0,"y":0,"z":0,"w":1}}""");
        return Encoding.UTF8.GetBytes(text.Append("]}").ToString());
    }

    private static string Pack(byte[] content, int declared)
    {
        using var packed = new MemoryStream();
        packed.Write(BitConverter.GetBytes(declared));
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(content);
        return Convert.ToBase64String(packed.ToArray());
    }
}
