using System.Runtime.CompilerServices;
using System.Text.Json;
using static carsave.JsonMembers;

namespace carsave;

/// <summary>
/// One stored record being read: the names of its members, and how the value of each is read into
/// the record the struct holds. A struct per record, so that <see cref="JsonRecord.Read"/> is compiled
/// for each record with its member reads called directly, as fast as a hand-written chain of names.
/// </summary>
internal interface IJsonRecord
{
    /// <summary>The member names, in UTF-8; a member's index here is what <see cref="ReadMember"/> receives.</summary>
    static abstract byte[][] Names { get; }

    /// <summary>Reads the value of member <paramref name="member"/>; the reader stands on its name.</summary>
    void ReadMember(int member, ref Utf8JsonReader reader);
}

/// <summary>
/// The one member dispatch of the record readers. Member order and whitespace are free, an unknown
/// member is skipped, a missing one keeps the record's default and a repeated one is read again (the
/// last one counts). Names match as the reader compares them, so an escaped name matches too.
/// </summary>
internal static class JsonRecord
{
    /// <summary>
    /// Reads members up to the end of the object whose start the reader has just passed, and returns
    /// the record. Inlined into each record's reader, so the loop is compiled for each record as a
    /// hand-written one would be.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TRecord Read<TRecord>(ref Utf8JsonReader reader, TRecord record) where TRecord : struct, IJsonRecord
    {
        var names = TRecord.Names;
        // Members mostly come in the order the writer puts them: the one after the last is tried first.
        int expected = 0;
        while (NextMember(ref reader))
        {
            int member = Find(ref reader, names, expected);
            if (member < 0)
            {
                SkipValue(ref reader);
                continue;
            }
            record.ReadMember(member, ref reader);
            expected = member + 1 == names.Length ? 0 : member + 1;
        }
        return record;
    }

    /// <summary>The index of the member name the reader stands on (<paramref name="expected"/> tried first), or -1 for a name the record does not have.</summary>
    private static int Find(ref Utf8JsonReader reader, byte[][] names, int expected)
    {
        if (!reader.ValueIsEscaped && !reader.HasValueSequence)
        {
            // The usual case, a plain name in one piece: its bytes are the name.
            var name = reader.ValueSpan;
            if (name.SequenceEqual(names[expected])) return expected;
            for (int i = 0; i < names.Length; i++)
            {
                if (name.SequenceEqual(names[i])) return i;
            }
            return -1;
        }
        for (int i = 0; i < names.Length; i++)
        {
            if (reader.ValueTextEquals(names[i])) return i;
        }
        return -1;
    }
}
