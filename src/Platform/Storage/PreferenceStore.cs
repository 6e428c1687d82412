using System.Text.Json;
using System.Text.Json.Nodes;

namespace Boltwork.Platform;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key. Values live in memory until
/// <see cref="Save"/> (or the engine's shutdown) writes them. A save never leaves a torn file: the
/// new content goes to a temporary file that is flushed to the disk and then renamed over the old
/// one, so a crash leaves either the old or the new content. A file that cannot be read is kept
/// aside under another name and the store starts empty, with a line in the log.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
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

    public void DeleteKey(string key) { lock (gate) changed |= values.Remove(key); }

    public void DeleteAll() { lock (gate) { values.Clear(); changed = true; } }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v) || v is not JsonValue j) return defaultValue;
            if (j.TryGetValue<double>(out var d)) return (float)d;
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    private void Set(string key, JsonNode node)
    {
        lock (gate)
        {
            values[key] = node;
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
            var obj = new JsonObject();
            foreach (var (k, v) in values) obj[k] = v?.DeepClone();
            text = obj.ToJsonString();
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

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("The store file does not hold an object.");
            foreach (var (k, v) in node)
            {
                if (v is not JsonValue) throw new JsonException($"The value under '{k}' is not a number or a string.");
                values[k] = v.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or System.Text.DecoderFallbackException)
        {
            values.Clear();
            var aside = FilePath + ".unreadable-" + wallTime.GetUtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            DevLog.Error($"The preference store could not be read ({e.Message}); it was kept as '{Path.GetFileName(aside)}' and the game starts with an empty store.");
        }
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
