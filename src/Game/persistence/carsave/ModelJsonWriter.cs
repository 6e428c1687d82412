namespace carsave;

/// <summary>
/// Writes the model records as compact JSON, members in field order, a null record or string as
/// null. Numbers and strings follow their own text rules (<see cref="DecimalText"/>,
/// <see cref="JsonStringText"/>) so the stored bytes do not depend on the runtime's number
/// formatting or escaping defaults.
/// </summary>
internal static class ModelJsonWriter
{
    /// <summary>A part takes about 110 bytes; reserving a little more avoids regrowing.</summary>
    private const int BYTES_PER_ITEM = 128;

    public static JsonTextBuffer WriteModel(ModelData model)
    {
        var json = new JsonTextBuffer(128 + model.items.Count * BYTES_PER_ITEM);
        json.Raw("{\"version\":"u8);
        json.Number(model.version);
        json.Raw(",\"id\":"u8);
        json.String(model.id);
        json.Raw(",\"position\":"u8);
        WriteVector(json, model.position);
        json.Raw(",\"items\":["u8);
        for (var i = 0; i < model.items.Count; i++)
        {
            if (i > 0)
            {
                json.Raw(","u8);
            }
            WriteItem(json, model.items[i]);
        }
        json.Raw("]}"u8);
        return json;
    }

    public static JsonTextBuffer WriteEnvelope(ModelSavedData saved)
    {
        var json = new JsonTextBuffer(64 + (saved.id?.Length ?? 0) + (saved.compressedModelData?.Length ?? 0) + (saved.name?.Length ?? 0) * 2);
        json.Raw("{\"version\":"u8);
        json.Number(saved.version);
        json.Raw(",\"id\":"u8);
        json.String(saved.id);
        json.Raw(",\"compressedModelData\":"u8);
        json.String(saved.compressedModelData);
        // Written only when there is one, so a car without a name keeps the form older builds wrote.
        if (saved.name is not null)
        {
            json.Raw(",\"name\":"u8);
            json.String(saved.name);
        }
        if (saved.savedAt is not null)
        {
            json.Raw(",\"savedAt\":"u8);
            json.String(saved.savedAt);
        }
        json.Raw("}"u8);
        return json;
    }

    private static void WriteItem(JsonTextBuffer json, SavedItem item)
    {
        json.Raw("{\"itemId\":"u8);
        json.String(item.itemId);
        json.Raw(",\"position\":"u8);
        WriteVector(json, item.position);
        json.Raw(",\"rotation\":"u8);
        WriteQuaternion(json, item.rotation);
        json.Raw("}"u8);
    }

    private static void WriteVector(JsonTextBuffer json, SavedVector? vector)
    {
        if (vector is null)
        {
            json.Raw("null"u8);
            return;
        }
        json.Raw("{\"x\":"u8);
        json.Number(vector.x);
        json.Raw(",\"y\":"u8);
        json.Number(vector.y);
        json.Raw(",\"z\":"u8);
        json.Number(vector.z);
        json.Raw("}"u8);
    }

    private static void WriteQuaternion(JsonTextBuffer json, SavedQuaternion? rotation)
    {
        if (rotation is null)
        {
            json.Raw("null"u8);
            return;
        }
        json.Raw("{\"x\":"u8);
        json.Number(rotation.x);
        json.Raw(",\"y\":"u8);
        json.Number(rotation.y);
        json.Raw(",\"z\":"u8);
        json.Number(rotation.z);
        json.Raw(",\"w\":"u8);
        json.Number(rotation.w);
        json.Raw("}"u8);
    }
}
