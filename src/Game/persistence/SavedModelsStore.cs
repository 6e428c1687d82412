using carsave;

namespace Boltwork.Game.Persistence;

/// <summary>
/// One entry of the stored library, in key order: a model this game reads, or, for an entry it
/// cannot read (written by a newer game, or damaged), the stored text exactly as it was, so that
/// saving and removing other models never loses or shifts it.
/// </summary>
public sealed class SavedModelEntry
{
    public SavedModelEntry(ModelData model) => Model = model;

    public SavedModelEntry(string keptText) => KeptText = keptText;

    /// <summary>Null for an entry that could not be read.</summary>
    public ModelData? Model { get; }

    /// <summary>The untouched stored text of an unread entry; null for a read one.</summary>
    public string? KeptText { get; }
}

/// <summary>The saved models in the preference store: a count, and one stored text per index.</summary>
public static class SavedModelsStore
{
    public const string CountKey = "saved.models.count";
    public const string ModelKeyPrefix = "saved.models.model";

    public static string ModelKey(int index) => ModelKeyPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Every stored entry in key order; an unreadable one is logged and kept as text. The stored count
    /// bounds what is read: a model key at or beyond it is a model the player removed and stays
    /// unread. Only a damaged count (missing while models are stored, not a whole number, below zero,
    /// or naming a key that does not exist) gives way to the model keys that exist, so that it neither
    /// costs time and memory nor hides a model that the next save would then overwrite; the library
    /// is then written back in order under a correct count.
    /// </summary>
    public static List<SavedModelEntry> ReadEntries()
    {
        var indices = StoredModelIndices();
        int? count = SoundCount(indices);
        var read = count is int n ? Enumerable.Range(0, n).ToList() : indices;
        var entries = new List<SavedModelEntry>(read.Count);
        foreach (int i in read) entries.Add(ReadEntry(i));
        if (count == null) Repair(StoredCountText(), indices, entries);
        return entries;
    }

    /// <summary>The stored count when every key below it holds a model; null when it is damaged.</summary>
    private static int? SoundCount(List<int> indices)
    {
        if (!Preferences.HasKey(CountKey)) return indices.Count == 0 ? 0 : null;
        int count = Preferences.GetInt(CountKey, -1);
        if (count < 0) return null;
        int below = 0;
        foreach (int i in indices) if (i < count) below++;
        return below == count ? count : null;
    }

    private static string StoredCountText() =>
        !Preferences.HasKey(CountKey) ? "missing"
        : Preferences.GetInt(CountKey, -1) is >= 0 and var n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : "not a count";

    private static SavedModelEntry ReadEntry(int i)
    {
        string text = Preferences.GetString(ModelKey(i), "");
        try
        {
            return new SavedModelEntry(ModelSerializer.DeserializeModel(text));
        }
        catch (UnsupportedModelVersion)
        {
            DevLog.Info("Model version not supported.");
            return new SavedModelEntry(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException)
        {
            // A damaged entry must not cost the player the rest of the library.
            DevLog.Warning($"Saved model {i} could not be read and is left as stored: {e.Message}");
            return new SavedModelEntry(text);
        }
    }

    private static void Repair(string storedCount, List<int> indices, List<SavedModelEntry> entries)
    {
        DevLog.Warning($"The saved models' count ({storedCount}) did not match the {entries.Count} stored models; the library is written back in order.");
        foreach (int i in indices) DeleteModel(i);
        for (int i = 0; i < entries.Count; i++) WriteEntry(i, entries[i]);
        WriteCount(entries.Count);
        Preferences.Save();
    }

    /// <summary>The indices of the model keys in the store, ascending: only keys this store writes (plain digits, no leading zero).</summary>
    public static List<int> StoredModelIndices()
    {
        var indices = new List<int>();
        foreach (var key in Preferences.Keys)
        {
            if (!key.StartsWith(ModelKeyPrefix, StringComparison.Ordinal)) continue;
            var digits = key.AsSpan(ModelKeyPrefix.Length);
            if (digits.Length == 0 || digits.Length > 9 || (digits[0] == '0' && digits.Length > 1)) continue;
            bool plain = true;
            foreach (char c in digits) plain &= c is >= '0' and <= '9';
            if (plain) indices.Add(int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture));
        }
        indices.Sort();
        return indices;
    }

    /// <summary>Stores one model (rounding it in place) under the index.</summary>
    public static void WriteModel(int index, ModelData model) =>
        Preferences.SetString(ModelKey(index), ModelSerializer.SerializeModel(model));

    /// <summary>Writes an entry back under the index: a read model afresh, a kept text as it was.</summary>
    public static void WriteEntry(int index, SavedModelEntry entry)
    {
        if (entry.Model != null) WriteModel(index, entry.Model);
        else Preferences.SetString(ModelKey(index), entry.KeptText ?? "");
    }

    public static void WriteCount(int count) => Preferences.SetInt(CountKey, count);

    public static void DeleteModel(int index) => Preferences.DeleteKey(ModelKey(index));
}
