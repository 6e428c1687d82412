namespace carsave;

/// <summary>A saved car model: the car body's position and its placed parts, in child order.</summary>
public class ModelData
{
    public int version;
    public string? id;
    public SavedVector? position;
    public List<SavedItem> items = new();

    /// <summary>The name the player gave the car; null for cars saved before cars had names. Stored in the envelope.</summary>
    public string? name;

    /// <summary>When the car was saved (ISO 8601, UTC); null when unknown. Stored in the envelope.</summary>
    public string? savedAt;
}
