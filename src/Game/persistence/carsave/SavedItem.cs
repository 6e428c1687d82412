namespace carsave;

/// <summary>One placed part, positioned and turned relative to the car body.</summary>
public class SavedItem
{
    public string? itemId;
    public SavedVector? position;
    public SavedQuaternion? rotation;
}
