using carsave;

namespace Boltwork.Game;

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

    /// <summary>Every stored entry in key order; an unreadable one is logged and kept as text.</summary>
    public static List<SavedModelEntry> ReadEntries()
    {
        int count = Preferences.GetInt(CountKey, 0);
        var entries = new List<SavedModelEntry>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
        {
            string text = Preferences.GetString(ModelKey(i), "");
            try
            {
                entries.Add(new SavedModelEntry(ModelSerializer.DeserializeModel(text)));
            }
            catch (UnsupportedModelVersion)
            {
                DevLog.Info("Model version not supported.");
                entries.Add(new SavedModelEntry(text));
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException)
            {
                // A damaged entry must not cost the player the rest of the library.
                DevLog.Warning($"Saved model {i} could not be read and is left as stored: {e.Message}");
                entries.Add(new SavedModelEntry(text));
            }
        }
        return entries;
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
