using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Boltwork.Game.Building;
using carsave;

namespace Boltwork.Bench;

/// <summary>
/// Saving and loading a 100-part car against the bare cost of the runtime's JSON serializer plus gzip
/// (at the same level) on the same model, so the price of the stored form (its number text, Base64,
/// envelope and checks) shows as a ratio.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ModelSerializerBench
{
    private const int PARTS = 100;

    private static readonly JsonSerializerOptions bareOptions = new() { IncludeFields = true };

    private ModelData model = null!;
    private string stored = null!;

    [GlobalSetup]
    public void Setup()
    {
        model = Car(PARTS);
        stored = ModelSerializer.SerializeModel(model);
    }

    [Benchmark(Baseline = true, Description = "bare JSON + gzip, write and read")]
    public ModelData? BarePair()
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(model, bareOptions);
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, StringCompressor.COMPRESSION_LEVEL, leaveOpen: true))
        {
            gzip.Write(json);
        }
        packed.Position = 0;
        using var unpacked = new MemoryStream(json.Length);
        using (var gzip = new GZipStream(packed, CompressionMode.Decompress))
        {
            gzip.CopyTo(unpacked);
        }
        return JsonSerializer.Deserialize<ModelData>(unpacked.GetBuffer().AsSpan(0, (int)unpacked.Length), bareOptions);
    }

    [Benchmark(Description = "SerializeModel + DeserializeModel")]
    public ModelData Pair() => ModelSerializer.DeserializeModel(ModelSerializer.SerializeModel(model));

    [Benchmark(Description = "SerializeModel")]
    public string Serialize() => ModelSerializer.SerializeModel(model);

    [Benchmark(Description = "DeserializeModel")]
    public ModelData Deserialize() => ModelSerializer.DeserializeModel(stored);

    /// <summary>Parts placed and turned as the builder leaves them: floats that need rounding.</summary>
    private static ModelData Car(int parts)
    {
        var random = new Random(7);
        var kinds = new[] { "block", "wheel", "booster", "seat", "Räder-車輪" };
        var car = new ModelData
        {
            version = ModelSerializer.CURRENT_VERSION,
            id = Guid.NewGuid().ToString(),
            position = new SavedVector(new Vector3(0.25f, 1.5f, -3.125f)),
        };
        for (var i = 0; i < parts; i++)
        {
            var position = new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 3, random.NextSingle() * 10 - 5);
            var rotation = Quaternion.Normalize(new Quaternion(
                random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle()));
            car.items.Add(new SavedItem
            {
                itemId = kinds[i % kinds.Length],
                position = new SavedVector(position),
                rotation = new SavedQuaternion(rotation),
            });
        }
        return car;
    }

}
