using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using carsave;

namespace Boltwork.Gallery.Web.Tests.Support;

/// <summary>Cars as the game stores them, and stored texts that no reader should show.</summary>
public static class TestCars
{
    /// <summary>A plain car: two long blocks, a cabin on top, four small wheels.</summary>
    public static ModelData Standard() => Model(
        ("long_block", (-0.5m, 0m, 0m), Identity),
        ("long_block", (0.5m, 0m, 0m), Identity),
        ("cabin", (0m, 1m, -0.5m), Identity),
        ("wheel_small", (1.15m, 0m, 0.5m), Identity),
        ("wheel_small", (1.15m, 0m, -0.5m), Identity),
        ("wheel_small", (-1.15m, 0m, 0.5m), TurnedRound),
        ("wheel_small", (-1.15m, 0m, -0.5m), TurnedRound));

    /// <summary>A low racer: a plate on blocks, a wedge nose, large wheels and a booster behind.</summary>
    public static ModelData Racer() => Model(
        ("block", (0m, 0m, 0m), Identity),
        ("block", (0m, 0m, 1m), Identity),
        ("wedge", (0m, 0m, 2m), Identity),
        ("plate", (0m, 0.6m, 0.5m), Identity),
        ("booster", (0m, 0m, -0.9m), Identity),
        ("wheel_large", (0.71m, 0m, 1m), Identity),
        ("wheel_large", (0.71m, 0m, 0m), Identity),
        ("wheel_large", (-0.71m, 0m, 1m), TurnedRound),
        ("wheel_large", (-0.71m, 0m, 0m), TurnedRound));

    /// <summary>A tall truck: a long body of blocks, a cabin in front, six small wheels.</summary>
    public static ModelData Truck() => Model(
        ("long_block", (-0.5m, 0m, 0m), Identity),
        ("long_block", (0.5m, 0m, 0m), Identity),
        ("long_block", (-0.5m, 0m, 2m), Identity),
        ("long_block", (0.5m, 0m, 2m), Identity),
        ("block", (-0.5m, 1m, -0.5m), Identity),
        ("block", (0.5m, 1m, -0.5m), Identity),
        ("cabin", (0m, 1m, 2.5m), Identity),
        ("wheel_small", (1.15m, 0m, 2.5m), Identity),
        ("wheel_small", (1.15m, 0m, 0.5m), Identity),
        ("wheel_small", (1.15m, 0m, -0.5m), Identity),
        ("wheel_small", (-1.15m, 0m, 2.5m), TurnedRound),
        ("wheel_small", (-1.15m, 0m, 0.5m), TurnedRound),
        ("wheel_small", (-1.15m, 0m, -0.5m), TurnedRound));

    /// <summary>A car of <paramref name="parts"/> blocks in a row.</summary>
    public static ModelData Row(int parts) =>
        Model([.. Enumerable.Range(0, parts).Select(i => ("block", ((decimal)i, 0m, 0m), Identity))]);

    /// <summary>A car of <paramref name="parts"/> blocks stacked ten by ten, layer on layer.</summary>
    public static ModelData Blocks(int parts) =>
        Model([.. Enumerable.Range(0, parts).Select(i => ("block", ((decimal)(i % 10), (decimal)(i / 100), (decimal)(i / 10 % 10)), Identity))]);

    static readonly (decimal, decimal, decimal, decimal) Identity = (0m, 0m, 0m, 1m);
    static readonly (decimal, decimal, decimal, decimal) TurnedRound = (0m, 1m, 0m, 0m);

    static ModelData Model(params (string Id, (decimal X, decimal Y, decimal Z) At, (decimal X, decimal Y, decimal Z, decimal W) Turn)[] parts)
    {
        var model = new ModelData
        {
            version = ModelSerializer.CURRENT_VERSION,
            id = Guid.NewGuid().ToString("D"),
            position = new SavedVector { x = 0, y = 0.5m, z = 0 },
        };
        foreach (var (id, at, turn) in parts)
            model.items.Add(new SavedItem
            {
                itemId = id,
                position = new SavedVector { x = at.X, y = at.Y, z = at.Z },
                rotation = new SavedQuaternion { x = turn.X, y = turn.Y, z = turn.Z, w = turn.W },
            });
        return model;
    }

    /// <summary>The car's stored text, as the game writes it for saving and publishing.</summary>
    public static string StoredText(ModelData model) => ModelSerializer.SerializeModel(model);

    /// <summary>Packed data that is not Base64.</summary>
    public const string NotBase64 = """{"version":3,"id":"broken","compressedModelData":"this is not base64!"}""";

    /// <summary>A version no reader of today knows.</summary>
    public const string FromTheFuture = """{"version":99,"id":"future","compressedModelData":"AAAAAA=="}""";

    /// <summary>A gzip stream cut short: its prefix declares more than it holds.</summary>
    public static string Truncated()
    {
        var packed = Convert.FromBase64String(Envelope(StoredText(Standard())));
        return Wrap(packed.AsSpan(0, packed.Length - 12).ToArray());
    }

    /// <summary>A packed model that declares 2 MiB of text (and inflates to it).</summary>
    public static string DeclaresTooMuch()
    {
        var text = Encoding.UTF8.GetBytes("{\"items\":[]}" + new string(' ', 2 * 1024 * 1024 - 12));
        var packed = new MemoryStream();
        Span<byte> prefix = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, text.Length);
        packed.Write(prefix);
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            gzip.Write(text);
        return Wrap(packed.ToArray());
    }

    static string Envelope(string stored) =>
        (string)System.Text.Json.Nodes.JsonNode.Parse(stored)!["compressedModelData"]!;

    static string Wrap(byte[] packed) =>
        $$"""{"version":3,"id":"odd","compressedModelData":"{{Convert.ToBase64String(packed)}}"}""";
}
