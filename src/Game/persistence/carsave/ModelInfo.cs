namespace carsave;

/// <summary>A model together with what the gallery knows of it; local models carry no gallery facts.</summary>
public class ModelInfo
{
    public ModelData modelData = new();

    /// <summary>Published by the signed-in player; always false for local models.</summary>
    public bool ownModel;

    /// <summary>The gallery catalog item id; null for local models.</summary>
    public string? galleryItemId;

    /// <summary>The creator's display name; null when the gallery gave none.</summary>
    public string? creatorName;

    public int? likes;
    public int? dislikes;

    /// <summary>Came from outside the device as a shared code or file, not from the player's own library.</summary>
    public bool fromOutside;

    public bool isGalleryModel() => galleryItemId != null;

    public bool isOwnModel() => ownModel;
}
