/*
 * Checks TilePictureFiles, which keeps tile pictures in a folder under a data directory, against
 * real files. Car and Picture make repeatable input, so that keys and pixels can be compared. The
 * tests cover what changes a key, an exact round trip, damaged files read as no picture, and the
 * removal of the oldest file at the limit.
 */
using System.Numerics;
using carsave;
using ui;

namespace Boltwork.Game.Tests.Persistence;

/// <summary>Tile pictures kept on disk by model: named by what they show, read back exactly, damaged ones ignored, the oldest let go.</summary>
public sealed class TilePictureFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets an empty
    /// directory and Dispose removes it.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("boltwork-tile-pictures-").FullName;

    public void Dispose()
    {
        // A file still in use can make the deletion fail, and that must not turn a passed test
        // into a failed one.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Two fixed blocks and a third part whose place and id can be changed, so a test can alter one
    /// thing and see whether the key follows.
    /// </summary>
    private static ModelData Car(Vector3? moved = null, string lastPart = "wheel")
    {
        var model = new ModelData { id = "car" };
        foreach (var (id, at) in new[] { ("block", Vector3.Zero), ("block", new Vector3(1, 0, 0)), (lastPart, moved ?? new Vector3(0, -0.5f, 1)) })
            model.items.Add(new SavedItem { itemId = id, position = new SavedVector(at), rotation = new SavedQuaternion(Quaternion.Identity) });
        return model;
    }

    private static TilePixels Picture(int seed)
    {
        // Four bytes a pixel, 12,288 in all. The fixed seed gives the same noise on each run, and
        // noise shows up swapped or shifted bytes that a plain colour would hide.
        var rgba = new byte[64 * 48 * 4];
        new Random(seed).NextBytes(rgba);
        return new TilePixels(64, 48, rgba);
    }

    [Fact]
    public void APictureIsNamedByWhatItShowsAndHowItWasDrawn()
    {
        string key = TilePictureFiles.Key(Car(), "look");
        var renamed = Car();
        renamed.id = "another name, the same car";
        Assert.Equal(key, TilePictureFiles.Key(renamed, "look"));
        // A move of 0.001 along one axis must already give another key, so rounding positions more
        // coarsely would break this.
        Assert.NotEqual(key, TilePictureFiles.Key(Car(moved: new Vector3(0, -0.5f, 1.001f)), "look"));
        Assert.NotEqual(key, TilePictureFiles.Key(Car(lastPart: "booster"), "look"));
        Assert.NotEqual(key, TilePictureFiles.Key(Car(), "another look"));
    }

    [Fact]
    public void AKeptPictureReadsBackPixelForPixel()
    {
        var files = new TilePictureFiles(dataDir);
        Assert.Null(files.TryRead("none"));
        var picture = Picture(1);
        files.Write("car", picture);
        var back = files.TryRead("car")!;
        Assert.Equal((picture.Width, picture.Height), (back.Width, back.Height));
        Assert.Equal(picture.Rgba, back.Rgba);
    }

    /// <summary>
    /// The cases rely on the file layout: four bytes of file kind, the width at offset 4, and
    /// packed pixels from offset 12. A change to that layout needs a change here. The case with
    /// extra bytes keeps the header and packs 12,291 bytes where 12,288 belong.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged() => new()
    {
        { "cut short", b => b[..(b.Length / 2)] },
        { "another kind of file", b => [.. "PNG!"u8, .. b[4..]] },
        { "bytes after the pixels", b => [.. b[..12], .. Packed([.. new byte[64 * 48 * 4], 1, 2, 3])] },
        { "an impossible size", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(100_000).CopyTo(c, 4); return c; } },
        { "empty", _ => [] },
    };

    private static byte[] Packed(byte[] raw)
    {
        var output = new MemoryStream();
        // Disposing the stream writes its end, so the array is taken after the using.
        using (var z = new System.IO.Compression.ZLibStream(output, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return output.ToArray();
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsNoPicture(string what, Func<byte[], byte[]> damage)
    {
        var files = new TilePictureFiles(dataDir);
        files.Write("car", Picture(2));
        var path = Path.Combine(dataDir, TilePictureFiles.FolderName, "car" + TilePictureFiles.Extension);
        // Damages a file that Write itself made, so all but the changed part is what TryRead
        // expects.
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
        Assert.True(files.TryRead("car") == null, what);
    }

    [Fact]
    public void BeyondTheLimitTheOldestPicturesGo()
    {
        var files = new TilePictureFiles(dataDir);
        var folder = Path.Combine(dataDir, TilePictureFiles.FolderName);
        Directory.CreateDirectory(folder);
        var now = DateTime.UtcNow;
        // Fills the folder exactly to the limit, with old0 the oldest and each next file one
        // minute younger. The time is set after the content, because writing would replace it.
        for (int i = 0; i < TilePictureFiles.MaxFiles; i++)
        {
            var path = Path.Combine(folder, "old" + i + TilePictureFiles.Extension);
            File.WriteAllBytes(path, [0]);
            File.SetLastWriteTimeUtc(path, now.AddMinutes(-1000 + i));
        }
        // Makes one file too many, so exactly one must go: old0, and not the picture just written.
        files.Write("new", Picture(3));
        Assert.Equal(TilePictureFiles.MaxFiles, Directory.GetFiles(folder, "*" + TilePictureFiles.Extension).Length);
        Assert.False(File.Exists(Path.Combine(folder, "old0" + TilePictureFiles.Extension)));
        Assert.NotNull(files.TryRead("new"));
    }
}
