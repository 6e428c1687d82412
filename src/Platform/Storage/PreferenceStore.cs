using System.Text.Json;
using System.Text.Json.Nodes;

namespace Boltwork.Platform;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key. Values live in memory until
/// <see cref="Save"/> (or the engine's shutdown) writes them. A save never leaves a torn file: the
/// new content goes to a temporary file that is flushed to the disk and then renamed over the old
/// one, so a crash leaves either the old or the new content. A file that cannot be read is kept
/// aside under another name and the store starts empty, with a line in the log. One value the store
/// cannot use (an array, an object, true, false or null) costs its key only: the key reads as absent
/// and the value is written back as it stood until the key is set or deleted. A key written twice in
/// the file keeps its last value, as a JSON object's reader usually does.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The numbers and strings the store answers with, by key.</summary>
    private readonly Dictionary<string, JsonValue> values = new(StringComparer.Ordinal);

    /// <summary>Values read from the file that the store cannot use, as their JSON text, by key.</summary>
    private readonly Dictionary<string, string> keptAsWritten = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool changed;

    /// <summary>The store of the engine at work in this flow.</summary>
    public static PreferenceStore Current
    {
        get => Engine.Current.Store;
        set => Engine.Current.Store = value;
    }

    /// <summary>A store kept only in memory (tests).</summary>
    public PreferenceStore() { }

    /// <param name="wallTime">Dates the name an unreadable file is kept aside under.</param>
    public PreferenceStore(string filePath, TimeProvider? wallTime = null)
    {
        FilePath = filePath;
        this.wallTime = wallTime ?? TimeProvider.System;
        Load();
    }

    private readonly TimeProvider wallTime = TimeProvider.System;

    public string? FilePath { get; }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        lock (gate) changed |= values.Remove(key) | keptAsWritten.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            keptAsWritten.Clear();
            changed = true;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var v) && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    private void Set(string key, JsonValue value)
    {
        lock (gate)
        {
            values[key] = value;
            keptAsWritten.Remove(key);
            changed = true;
        }
    }

    public IReadOnlyCollection<string> Keys { get { lock (gate) return values.Keys.ToArray(); } }

    /// <summary>Writes the store to its file now.</summary>
    public void Save()
    {
        if (FilePath == null) { lock (gate) changed = false; return; }
        string text;
        lock (gate)
        {
            text = StoreText();
            changed = false;
        }
        AtomicFile.Write(FilePath, text);
    }

    public void SaveIfChanged()
    {
        bool dirty;
        lock (gate) dirty = changed;
        if (dirty) Save();
    }

    private string StoreText()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }
            foreach (var (key, json) in keptAsWritten)
            {
                writer.WritePropertyName(key);
                // Read from the file as valid JSON; written back to the character.
                writer.WriteRawValue(json, skipInputValidation: true);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            // A value nested deeper than the reader's usual limit still costs only its own key.
            using var document = JsonDocument.Parse(File.ReadAllText(FilePath), new JsonDocumentOptions { MaxDepth = 1024 });
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The store file does not hold an object.");
            var repeated = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string key = property.Name;
                if (values.Remove(key) | keptAsWritten.Remove(key)) repeated.Add(key);
                var value = property.Value;
                if (value.ValueKind is JsonValueKind.Number or JsonValueKind.String) values[key] = JsonValue.Create(value.Clone())!;
                else keptAsWritten[key] = value.GetRawText();
            }
            if (repeated.Count > 0)
                DevLog.Warning($"The preference store names {KeyList(repeated)} more than once; the last value of each counts.");
            if (keptAsWritten.Count > 0)
                DevLog.Warning($"The preference store holds values it cannot use under {KeyList(keptAsWritten.Keys)}; they read as absent and are kept as written.");
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or System.Text.DecoderFallbackException)
        {
            values.Clear();
            keptAsWritten.Clear();
            var aside = FilePath + ".unreadable-" + wallTime.GetUtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            DevLog.Error($"The preference store could not be read ({e.Message}); it was kept as '{Path.GetFileName(aside)}' and the game starts with an empty store.");
        }
    }

    /// <summary>The first few keys, each cut short, for one line of the log.</summary>
    private static string KeyList(IEnumerable<string> keys)
    {
        const int shown = 5, longest = 60;
        var list = keys.ToList();
        var named = list.Take(shown).Select(k => "'" + (k.Length > longest ? k[..longest] + "…" : k) + "'");
        return string.Join(", ", named) + (list.Count > shown ? $" and {list.Count - shown} more" : "");
    }
}

/// <summary>
/// Static entry to the store of the engine at work in this flow. Work that has lost its run's flow
/// (a thread started without it) reaches no store: it reads the defaults, and what it writes is
/// dropped with a warning, never written into another run's store.
/// </summary>
public static class Preferences
{
    private static PreferenceStore? Store => Engine.CurrentOrNull?.Store;

    private static PreferenceStore? StoreToWrite(string key)
    {
        var store = Store;
        if (store == null) DevLog.Warning($"'{key}' was not stored: no run is at work in this flow.");
        return store;
    }

    public static bool HasKey(string key) => Store?.HasKey(key) ?? false;
    public static IReadOnlyCollection<string> Keys => Store?.Keys ?? [];
    public static void DeleteKey(string key) => StoreToWrite(key)?.DeleteKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store is { } s ? s.GetInt(key, defaultValue) : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Store is { } s ? s.GetFloat(key, defaultValue) : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Store is { } s ? s.GetString(key, defaultValue) : defaultValue;
    public static void SetInt(string key, int value) => StoreToWrite(key)?.SetInt(key, value);
    public static void SetFloat(string key, float value) => StoreToWrite(key)?.SetFloat(key, value);
    public static void SetString(string key, string value) => StoreToWrite(key)?.SetString(key, value);
    public static void Save() => Store?.Save();
}
