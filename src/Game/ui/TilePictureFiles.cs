using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using carsave;

namespace ui;

/// <summary>
/// Tile pictures kept on disk by model, in the run's data folder ("tile-pictures/"), so that a listing
/// seen before shows at once instead of building every car again. A file holds the picture's size
/// and its RGBA pixels, deflated; its name is a hash of what the picture shows (the parts and their
/// places) and how it was drawn. Files are written on a worker through a temporary file and a rename;
/// the oldest go once there are more than <see cref="MaxFiles"/>. A file that does not read back is
/// ignored (and the picture drawn again).
/// </summary>
public sealed class TilePictureFiles
{
    public const string FolderName = "tile-pictures";
    public const string Extension = ".tile";

    /// <summary>About 30 to 80 KB each.</summary>
    public const int MaxFiles = 600;

    private static ReadOnlySpan<byte> Magic => "BWTP"u8;

    private readonly string folder;

    public TilePictureFiles(string dataPath) => folder = Path.Combine(dataPath, FolderName);

    /// <summary>
    /// The file name for a picture of <paramref name="model"/> drawn as <paramref name="look"/> says
    /// (size, shadows, framing: anything that changes the pixels).
    /// </summary>
    public static string Key(ModelData model, string look)
    {
        var hash = new XxHash128();
        Span<byte> number = stackalloc byte[16];
        hash.Append(System.Text.Encoding.UTF8.GetBytes(look));
        foreach (var item in model.items)
        {
            hash.Append(System.Text.Encoding.UTF8.GetBytes(item.itemId ?? ""));
            number[0] = 0;
            hash.Append(number[..1]);
            Append(hash, item.position?.x, number);
            Append(hash, item.position?.y, number);
            Append(hash, item.position?.z, number);
            Append(hash, item.rotation?.x, number);
            Append(hash, item.rotation?.y, number);
            Append(hash, item.rotation?.z, number);
            Append(hash, item.rotation?.w, number);
        }
        return Convert.ToHexString(hash.GetCurrentHash()).ToLowerInvariant();
    }

    private static void Append(XxHash128 hash, decimal? value, Span<byte> buffer)
    {
        Span<int> bits = stackalloc int[4];
        if (value is { } v) decimal.GetBits(v, bits);
        else bits.Fill(-1);
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteInt32LittleEndian(buffer[(i * 4)..], bits[i]);
        hash.Append(buffer);
    }

    private string PathOf(string key) => Path.Combine(folder, key + Extension);

    /// <summary>The kept picture's pixels (RGBA, rows top-down), or null when none is kept or it does not read back.</summary>
    public TilePixels? TryRead(string key)
    {
        var path = PathOf(key);
        if (!File.Exists(path)) return null;
        try
        {
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Keeps the pictures's pixels under <paramref name="key"/>, on a worker; a failure only costs the next listing a drawing.</summary>
    public void WriteInBackground(string key, TilePixels pixels) =>
        ThreadPool.QueueUserWorkItem(static job => job.files.Write(job.key, job.pixels), (files: this, key, pixels), preferLocal: false);

    internal void Write(string key, TilePixels pixels)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = PathOf(key);
            var temporary = path + "." + Guid.NewGuid().ToString("N") + ".part";
            File.WriteAllBytes(temporary, Encode(pixels));
            File.Move(temporary, path, overwrite: true);
            TrimToMaxFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Warning("A tile picture could not be kept: " + e.Message);
        }
    }

    private void TrimToMaxFiles()
    {
        var files = new DirectoryInfo(folder).GetFiles("*" + Extension);
        if (files.Length <= MaxFiles) return;
        foreach (var old in files.OrderBy(f => f.LastWriteTimeUtc).Take(files.Length - MaxFiles))
        {
            try { old.Delete(); } catch (IOException) { }
        }
    }

    internal static byte[] Encode(TilePixels pixels)
    {
        var output = new MemoryStream();
        output.Write(Magic);
        Span<byte> size = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(size, pixels.Width);
        BinaryPrimitives.WriteInt32LittleEndian(size[4..], pixels.Height);
        output.Write(size);
        using (var deflate = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(pixels.Rgba);
        return output.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not a tile picture of a sensible size, or are damaged.</exception>
    internal static TilePixels Decode(byte[] bytes)
    {
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) throw new InvalidDataException("Not a tile picture.");
        int width = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)), height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        if (width is < 1 or > 2048 || height is < 1 or > 2048) throw new InvalidDataException("A tile picture of an impossible size.");
        var rgba = new byte[width * height * 4];
        using var inflate = new ZLibStream(new MemoryStream(bytes, 12, bytes.Length - 12, writable: false), CompressionMode.Decompress);
        int read = 0;
        while (read < rgba.Length)
        {
            int n = inflate.Read(rgba, read, rgba.Length - read);
            if (n == 0) throw new InvalidDataException("A tile picture that ends early.");
            read += n;
        }
        if (inflate.ReadByte() != -1) throw new InvalidDataException("A tile picture with bytes after its pixels.");
        return new TilePixels(width, height, rgba);
    }
}

/// <summary>A picture's pixels in main memory: RGBA, rows top-down.</summary>
public sealed record TilePixels(int Width, int Height, byte[] Rgba);
