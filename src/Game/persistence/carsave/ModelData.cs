namespace carsave;

/// <summary>A saved car model: the car body's position and its placed parts, in child order.</summary>
public class ModelData
{
    public int version;
    public string? id;
    public SavedVector? position;
    public List<SavedItem> items = new();
}
