using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Boltwork.Game.Flow;

namespace Boltwork.Game.Driving;

/// <summary>
/// A recorded drive: the car's model (its stored text) and the car's pose at every physics step from
/// "Go !" to the goal.
/// </summary>
public sealed class GhostRun
{
    public string ModelText = "";
    public float StepSeconds = 0.02f;
    public List<Vector3> Positions = new();
    public List<Quaternion> Rotations = new();

    public int Count => Positions.Count;

    public void Add(Vector3 position, Quaternion rotation)
    {
        Positions.Add(position);
        Rotations.Add(rotation);
    }
}

/// <summary>
/// The compact form of a ghost: a gzip stream of a small header, the model text, and per step the
/// change of position in millimetres and of rotation in 1/32767 of a quaternion component, each as a
/// zigzag variable-length integer, so a car that moves smoothly costs a few bytes a step (a
/// ten-minute run at 50 steps a second stays near 200 KB). Reading checks every count and value
/// and throws <see cref="InvalidDataException"/> on anything that is not such a ghost.
/// </summary>
public static class GhostCodec
{
    public const int FormatVersion = 1;

    /// <summary>Ten minutes of steps at 50 a second; a longer run is not kept.</summary>
    public const int MaxSteps = 30_000;

    public static int MaxModelTextBytes => carsave.SharedModelText.MaxInnerBytes;

    /// <summary>Farther than this from the origin (in metres) no ghost goes.</summary>
    public const float MaxCoordinate = 1_000_000f;

    private static readonly byte[] Magic = "BWGH"u8.ToArray();

    /// <summary>More inflated bytes than a full-length ghost can have mark a damaged one.</summary>
    private static int MaxInflatedBytes => 64 + MaxModelTextBytes + MaxSteps * 7 * 10;

    /// <summary>
    /// The longest stored text a ghost of the longest allowed run can have: its header, the longest
    /// model text and every step at its widest (three moves of at most 5 bytes, four turns of at
    /// most 3), plus what deflate adds to bytes it cannot shrink and the gzip frame, as Base64. A
    /// longer text is no ghost of this game and is never decoded.
    /// </summary>
    public static long MaxStoredChars => 4 * ((MaxPackedBytes + 2) / 3);

    private const int MaxStepBytes = 3 * 5 + 4 * 3;

    private static long MaxPackedBytes
    {
        get
        {
            long inflated = 64L + MaxModelTextBytes + (long)MaxSteps * MaxStepBytes;
            return inflated + inflated / 256 + 64;
        }
    }

    public static byte[] Encode(GhostRun run)
    {
        if (run.Count > MaxSteps) throw new ArgumentException($"A ghost keeps at most {MaxSteps} steps.", nameof(run));
        var body = new MemoryStream();
        body.Write(Magic);
        WriteVarint(body, FormatVersion);
        Span<byte> step = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(step, run.StepSeconds);
        body.Write(step);
        var model = Encoding.UTF8.GetBytes(run.ModelText);
        WriteVarint(body, (ulong)model.Length);
        body.Write(model);
        WriteVarint(body, (ulong)run.Count);
        Span<long> last = stackalloc long[7];
        for (int i = 0; i < run.Count; i++)
        {
            var p = run.Positions[i];
            var q = Quaternion.Normalize(run.Rotations[i]);
            // One hemisphere only, so that a turn through w = 0 does not jump the whole range.
            if (q.W < 0) q = Quaternion.Negate(q);
            Span<long> now = [Millimetres(p.X), Millimetres(p.Y), Millimetres(p.Z), Unit(q.X), Unit(q.Y), Unit(q.Z), Unit(q.W)];
            for (int c = 0; c < 7; c++)
            {
                WriteVarint(body, Zigzag(now[c] - last[c]));
                last[c] = now[c];
            }
        }
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) body.WriteTo(gzip);
        return packed.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not a ghost this game wrote, or are damaged.</exception>
    public static GhostRun Decode(byte[] packed)
    {
        try
        {
            // One gzip member, its trailer checked and nothing after it.
            var body = carsave.GzipMember.Inflate(packed, 0, packed.Length, MaxInflatedBytes, initialCapacity: 64 * 1024);
            int at = 0;
            if (body.Length < Magic.Length + 5 || !body.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw Bad("no ghost header");
            at = Magic.Length;
            if (ReadVarint(body, ref at) != FormatVersion) throw Bad("unknown ghost version");
            Need(body, at, 4);
            var run = new GhostRun { StepSeconds = BinaryPrimitives.ReadSingleLittleEndian(body.AsSpan(at, 4)) };
            at += 4;
            if (!(run.StepSeconds > 0f && run.StepSeconds <= 1f)) throw Bad("step length out of range");
            ulong modelBytes = ReadVarint(body, ref at);
            if (modelBytes > (ulong)MaxModelTextBytes) throw Bad("model text too long");
            Need(body, at, (int)modelBytes);
            run.ModelText = Encoding.UTF8.GetString(body, at, (int)modelBytes);
            at += (int)modelBytes;
            ulong count = ReadVarint(body, ref at);
            if (count > MaxSteps) throw Bad("too many steps");
            run.Positions.Capacity = run.Rotations.Capacity = (int)count;
            Span<long> value = stackalloc long[7];
            for (ulong i = 0; i < count; i++)
            {
                for (int c = 0; c < 7; c++) value[c] = checked(value[c] + Unzigzag(ReadVarint(body, ref at)));
                var p = new Vector3(value[0] / 1000f, value[1] / 1000f, value[2] / 1000f);
                if (!(MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate)) throw Bad("position out of range");
                var q = new Quaternion(value[3] / 32767f, value[4] / 32767f, value[5] / 32767f, value[6] / 32767f);
                float length = q.Length();
                if (!(length > 0.5f && length < 1.5f)) throw Bad("rotation is not a turn");
                run.Add(p, Quaternion.Normalize(q));
            }
            if (at != body.Length) throw Bad("bytes after the last step");
            return run;
        }
        catch (Exception e) when (e is OverflowException or ArgumentException or IndexOutOfRangeException or IOException)
        {
            throw new InvalidDataException("The ghost is damaged: " + e.Message, e);
        }
    }

    private static long Millimetres(float v) => (long)MathF.Round(Math.Clamp(v, -MaxCoordinate, MaxCoordinate) * 1000f);

    private static long Unit(float v) => (long)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);

    private static ulong Zigzag(long v) => (ulong)((v << 1) ^ (v >> 63));

    private static long Unzigzag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    private static void WriteVarint(Stream s, ulong v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    private static ulong ReadVarint(byte[] b, ref int at)
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (at >= b.Length) throw Bad("ends inside a number");
            byte next = b[at++];
            v |= (ulong)(next & 0x7F) << shift;
            if ((next & 0x80) == 0) return v;
        }
        throw Bad("number too long");
    }

    private static void Need(byte[] b, int at, int count)
    {
        if (count < 0 || at + count > b.Length) throw Bad("ends early");
    }

    private static InvalidDataException Bad(string why) => new("The ghost is damaged: " + why + ".");
}

/// <summary>The best run's ghost per level in the preference store, as Base64 under "ghost." + level id; a damaged one is dropped.</summary>
public static class GhostStore
{
    public static string Key(string levelId) => LevelRecords.GhostKeyPrefix + levelId;

    public static void Save(string levelId, GhostRun run)
    {
        Preferences.SetString(Key(levelId), Convert.ToBase64String(GhostCodec.Encode(run)));
        Preferences.Save();
    }

    /// <summary>The level's ghost, or null when it has none; a stored one that cannot be read is deleted.</summary>
    public static GhostRun? Load(string levelId)
    {
        var load = Begin(levelId);
        if (load == null) return null;
        load.Finish();
        if (load.Run == null) Drop(levelId, load.Failure);
        return load.Run;
    }

    /// <summary>
    /// The level's stored ghost, ready to be read (on a worker or at once); null when it has none. A
    /// text longer than any ghost can be is deleted without being decoded.
    /// </summary>
    internal static GhostLoad? Begin(string levelId)
    {
        string text = Preferences.GetString(Key(levelId), "");
        if (text.Length == 0) return null;
        if (text.Length > GhostCodec.MaxStoredChars)
        {
            Drop(levelId, $"{text.Length} characters, more than a ghost of the longest run can take ({GhostCodec.MaxStoredChars})");
            return null;
        }
        return new GhostLoad(text);
    }

    /// <summary>Deletes a stored ghost that could not be read.</summary>
    internal static void Drop(string levelId, string? why)
    {
        DevLog.Warning($"The ghost of {levelId} could not be read and is dropped: {why}");
        Preferences.DeleteKey(Key(levelId));
        Preferences.Save();
    }
}
