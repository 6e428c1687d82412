using System.Text;
using System.Text.Json;
using static carsave.JsonMembers;

namespace carsave;

/// <summary>Reads the value of one member into the record; the reader stands on the member's name.</summary>
internal delegate void MemberReader<T>(ref Utf8JsonReader reader, ref T record);

/// <summary>
/// The members of one stored record, by name, and how each is read: the one member dispatch of the
/// record readers. Member order and whitespace are free, an unknown member is skipped, a missing one
/// keeps the record's default and a repeated one is read again (the last one counts). Names match
/// as the reader compares them, so an escaped name matches too. The record is passed by reference
/// so that value types (the first stored form's vectors) read in place.
/// </summary>
internal sealed class JsonRecord<T>
{
    private readonly byte[][] names;
    private readonly MemberReader<T>[] readers;

    public JsonRecord(params (string Name, MemberReader<T> Read)[] members)
    {
        names = members.Select(m => Encoding.UTF8.GetBytes(m.Name)).ToArray();
        readers = members.Select(m => m.Read).ToArray();
    }

    /// <summary>Reads members up to the end of the object whose start the reader has just passed.</summary>
    public void ReadMembers(ref Utf8JsonReader reader, ref T record)
    {
        while (NextMember(ref reader))
        {
            var read = Find(ref reader);
            if (read is null)
                SkipValue(ref reader);
            else
                read(ref reader, ref record);
        }
    }

    /// <summary>Reads the members into <paramref name="record"/> and returns it, for records that are classes.</summary>
    public T ReadMembers(ref Utf8JsonReader reader, T record)
    {
        ReadMembers(ref reader, ref record);
        return record;
    }

    private MemberReader<T>? Find(ref Utf8JsonReader reader)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (reader.ValueTextEquals(names[i])) return readers[i];
        }
        return null;
    }
}

/// <summary>A model being read, with the most parts it may hold (past them the text is refused).</summary>
internal struct PartsLimited<TModel>(TModel model, int maxParts)
{
    public TModel Model = model;
    public readonly int MaxParts = maxParts;
}
