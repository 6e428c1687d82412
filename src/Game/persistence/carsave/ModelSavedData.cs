namespace carsave;

/// <summary>
/// The stored envelope: the model id stays readable in clear while the model itself travels packed.
/// </summary>
public class ModelSavedData
{
    public int version;
    public string? id;
    public string? compressedModelData;
}
