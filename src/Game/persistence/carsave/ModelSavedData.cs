namespace carsave;

/// <summary>
/// The stored envelope: the model id stays readable in clear while the model itself travels packed.
/// </summary>
public class ModelSavedData
{
    public int version;
    public string? id;
    public string? compressedModelData;

    /// <summary>The car's name, in clear beside the packed model; absent in texts of builds that had no names.</summary>
    public string? name;

    /// <summary>When the car was saved, as an ISO 8601 UTC time; absent in older texts.</summary>
    public string? savedAt;
}
