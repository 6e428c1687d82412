/*
 * Turns a RunRecording into packed bytes and back, with its floats kept bit for bit. Encode writes
 * the fields in one fixed order into a memory stream and compresses the whole; Decode caps the
 * packed size, inflates everything under a second cap, then pulls the fields through a Reader
 * whose cursor moves on with each call. Nothing in the stream names a field, so a change of order
 * or width on one side must be made on the other too. Counts come before what they count, which
 * lets Decode refuse a bad one before looping or reserving memory for it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Boltwork.Game.Driving;

/// <summary>
/// The bytes of a recorded run: a gzip stream of a header (the level, the step, the model text, the
/// car's start pose and its parts' poses as exact float bits), the "Go !" step, the recovery steps as
/// rising differences, and the inputs as runs of equal steps (a keyboard's few values cost a few
/// bytes a second; a touch stick's changing ones eight bytes a step before compression). Reading
/// checks every count, bound and value and throws <see cref="InvalidDataException"/> on anything
/// else: the bytes come from outside (a submitted run).
/// </summary>
public static class RunCodec
{
    /// <summary>
    /// Decode accepts exactly this number, so a changed layout under the same number would be
    /// misread instead of refused.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Ten minutes of steps at 50 a second.</summary>
    public const int MaxSteps = 30_000;
    public static int MaxParts => carsave.ModelLimits.Shared.MaxParts;
    /// <summary>
    /// Counted in UTF-8 bytes, so an id with accented letters reaches it in fewer than 200
    /// characters.
    /// </summary>
    public const int MaxLevelIdBytes = 200;

    /// <summary>
    /// More packed bytes than this are no run of ours, and the service takes none larger (512 KiB):
    /// a keyboard's run packs to a few KiB, and ten minutes of a stick whose values change every step hold about 270 KiB before compression.
    /// </summary>
    public const int MaxPackedBytes = 512 * 1024;

    public static int MaxModelTextBytes => carsave.SharedModelText.MaxInnerBytes;

    /// <summary>Farther than this from the origin no car starts.</summary>
    public const float MaxCoordinate = 100_000f;

    private static readonly byte[] Magic = "BWRN"u8.ToArray();

    /// <summary>
    /// The inflated size at its widest: 28 bytes a part is seven floats, and 14 a step covers an
    /// input run of one step (1 length byte and 8 of floats) plus a recovery difference of at most
    /// 3 bytes. The two 64s leave room for the header and the counts.
    /// </summary>
    private static int MaxInflatedBytes => 64 + MaxLevelIdBytes + MaxModelTextBytes + MaxParts * 28 + MaxSteps * 14 + 64;

    public static byte[] Encode(RunRecording run)
    {
        if (run.StepCount > MaxSteps) throw new ArgumentException($"A run keeps at most {MaxSteps} steps.", nameof(run));
        if (run.Steer.Count != run.Throttle.Count) throw new ArgumentException("A run needs a steer for every throttle.", nameof(run));
        var body = new MemoryStream();
        body.Write(Magic);
        WriteVarint(body, FormatVersion);
        WriteText(body, run.LevelId);
        WriteFloat(body, run.StepSeconds);
        WriteText(body, run.ModelText);
        WritePose(body, run.CarPosition, run.CarRotation);
        WriteVector(body, run.BodyPosition);
        WriteVarint(body, (ulong)run.PartPoses.Count);
        foreach (var (p, q) in run.PartPoses) WritePose(body, p, q);
        // Shifted by one because a varint has no sign: a GoStep of -1 is stored as 0, and Decode
        // subtracts the one again.
        WriteVarint(body, (ulong)(run.GoStep + 1));
        WriteVarint(body, (ulong)run.StepCount);
        WriteVarint(body, (ulong)run.RecoverSteps.Count);
        int last = 0;
        foreach (var s in run.RecoverSteps)
        {
            // The steps must be strictly rising and below StepCount, or Decode refuses the run.
            // Recoveries at 40, 100 and 350 are written as 40, 60 and 250.
            WriteVarint(body, (ulong)(s - last));
            last = s;
        }
        // Runs of equal inputs: a length, then the two values.
        var runs = new List<(int Length, float Throttle, float Steer)>();
        for (int i = 0; i < run.StepCount; i++)
        {
            float t = run.Throttle[i], s = run.Steer[i];
            // Extends the last run while both inputs stay the same. The entry is replaced whole
            // because a tuple read from the list is a copy. Throttles 1, 1, 0 with a steer of 0
            // give (2, 1, 0) and (1, 0, 0).
            if (runs.Count > 0 && Same(runs[^1].Throttle, t) && Same(runs[^1].Steer, s)) runs[^1] = (runs[^1].Length + 1, t, s);
            else runs.Add((1, t, s));
        }
        WriteVarint(body, (ulong)runs.Count);
        foreach (var (length, t, s) in runs)
        {
            WriteVarint(body, (ulong)length);
            WriteFloat(body, t);
            WriteFloat(body, s);
        }
        var packed = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so it has to close before
        // the bytes are taken.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) body.WriteTo(gzip);
        return packed.ToArray();
    }

    /// <summary>
    /// Compares bits, not values: 0 and -0 are equal as floats but would not replay as the same
    /// bits, so they start separate runs.
    /// </summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <exception cref="InvalidDataException">The bytes are not a run this game wrote, or are damaged.</exception>
    public static RunRecording Decode(byte[] packed)
    {
        // Checked first, so that an oversized input costs no inflating.
        if (packed.Length > MaxPackedBytes) throw Bad("larger than any run");
        try
        {
            using var gzip = new GZipStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
            var reader = new Reader(ReadAllBounded(gzip));
            if (!reader.Take(Magic.Length).SequenceEqual(Magic)) throw Bad("no run header");
            if (reader.Varint() != FormatVersion) throw Bad("unknown run version");
            // Initializers run in the order written, which here must be the stream's order: the
            // level id, then the step length.
            var run = new RunRecording { LevelId = reader.Text(MaxLevelIdBytes), StepSeconds = reader.Float() };
            if (!(run.StepSeconds > 0f && run.StepSeconds <= 1f)) throw Bad("step length out of range");
            run.ModelText = reader.Text(MaxModelTextBytes);
            (run.CarPosition, run.CarRotation) = reader.Pose();
            run.BodyPosition = reader.Vector();
            int parts = reader.Count(MaxParts, "too many parts");
            for (int i = 0; i < parts; i++) run.PartPoses.Add(reader.Pose());
            int steps;
            // Undoes the shift by one, giving -1 up to MaxSteps; the tighter bound needs the step
            // count, which follows in the stream.
            run.GoStep = reader.Count(MaxSteps + 1, "go step out of range") - 1;
            steps = reader.Count(MaxSteps, "too many steps");
            if (run.GoStep > steps) throw Bad("go step after the last step");
            int recovers = reader.Count(steps, "more recoveries than steps");
            int at = 0;
            for (int i = 0; i < recovers; i++)
            {
                at = checked(at + reader.Count(steps, "recovery out of range"));
                // A difference of 0 is valid only for the first recovery, which may fall on step
                // 0; later it would repeat a step.
                if (at >= steps || (i > 0 && at == run.RecoverSteps[^1])) throw Bad("recovery out of order");
                run.RecoverSteps.Add(at);
            }
            // Every input run covers at least one step, so there can't be more runs than steps.
            int runs = reader.Count(steps, "more input runs than steps");
            run.Throttle.Capacity = run.Steer.Capacity = steps;
            for (int i = 0; i < runs; i++)
            {
                // The limit is what is still unfilled: with 10 steps and a first run of 7, the
                // next may be at most 3 long. This stops a short input from expanding past the
                // declared count.
                int length = reader.Count(steps - run.StepCount, "inputs beyond the last step");
                if (length == 0) throw Bad("an empty input run");
                float t = reader.Float(), s = reader.Float();
                if (!(MathF.Abs(t) <= 1f && MathF.Abs(s) <= 1f)) throw Bad("input out of range");
                for (int k = 0; k < length; k++) run.AddStep(t, s);
            }
            if (run.StepCount != steps) throw Bad("inputs for fewer steps than the run has");
            if (!reader.AtEnd) throw Bad("bytes after the inputs");
            return run;
        }
        catch (Exception e) when (e is OverflowException or ArgumentException or IndexOutOfRangeException or IOException)
        {
            // Only these exception types are wrapped; the InvalidDataException from Bad or from
            // the gzip stream passes the filter with its own message.
            throw new InvalidDataException("The run is damaged: " + e.Message, e);
        }
    }

    private sealed class Reader(byte[] bytes)
    {
        private int at;

        public bool AtEnd => at == bytes.Length;

        /// <summary>
        /// Hands out a view of the next bytes, not a copy, and moves the cursor past them. Reads of
        /// fixed or counted length go through here, so the end of the data is checked in one place.
        /// </summary>
        public ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || at + count > bytes.Length) throw Bad("ends early");
            var span = bytes.AsSpan(at, count);
            at += count;
            return span;
        }

        /// <summary>
        /// Seven bits a byte, lowest first, with the top bit set while more follow: AC 02 is 44 +
        /// (2 &lt;&lt; 7) = 300. It gives up after ten bytes, enough for 64 bits.
        /// </summary>
        public ulong Varint()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                if (at >= bytes.Length) throw Bad("ends inside a number");
                byte next = bytes[at++];
                v |= (ulong)(next & 0x7F) << shift;
                if ((next & 0x80) == 0) return v;
            }
            throw Bad("number too long");
        }

        /// <summary>
        /// Compares as unsigned before narrowing, so a huge number can't turn into a negative int.
        /// </summary>
        public int Count(int max, string why)
        {
            ulong v = Varint();
            if (v > (ulong)max) throw Bad(why);
            return (int)v;
        }

        public string Text(int maxBytes) => Encoding.UTF8.GetString(Take(Count(maxBytes, "text too long")));

        public float Float()
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            if (!float.IsFinite(v)) throw Bad("a number that is not finite");
            return v;
        }

        public Vector3 Vector()
        {
            var v = new Vector3(Float(), Float(), Float());
            if (!(MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate)) throw Bad("position out of range");
            return v;
        }

        public (Vector3, Quaternion) Pose()
        {
            var p = Vector();
            var q = new Quaternion(Float(), Float(), Float(), Float());
            float length = q.Length();
            // Allows one percent of drift from unit length and returns the quaternion as stored;
            // normalizing it would change the recorded bits.
            if (!(length > 0.99f && length < 1.01f)) throw Bad("rotation is not a turn");
            return (p, q);
        }
    }

    private static void WriteText(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteVarint(s, (ulong)bytes.Length);
        s.Write(bytes);
    }

    private static void WriteFloat(Stream s, float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        s.Write(b);
    }

    private static void WriteVector(Stream s, Vector3 v)
    {
        WriteFloat(s, v.X);
        WriteFloat(s, v.Y);
        WriteFloat(s, v.Z);
    }

    private static void WritePose(Stream s, Vector3 p, Quaternion q)
    {
        WriteVector(s, p);
        WriteFloat(s, q.X);
        WriteFloat(s, q.Y);
        WriteFloat(s, q.Z);
        WriteFloat(s, q.W);
    }

    private static void WriteVarint(Stream s, ulong v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    private static byte[] ReadAllBounded(Stream s)
    {
        var result = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = s.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Tested before the block is kept, so a small input that inflates enormously stops
            // within one buffer of the limit.
            if (result.Length + read > MaxInflatedBytes) throw Bad("inflates beyond any run");
            result.Write(buffer, 0, read);
        }
        return result.ToArray();
    }

    private static InvalidDataException Bad(string why) => new("The run is damaged: " + why + ".");
}
