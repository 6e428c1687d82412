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

    /// <summary>The gallery's title of the car; null for local models, which go by their own name.</summary>
    public string? title;

    /// <summary>When the car was published; null for local models, which carry when they were saved.</summary>
    public DateTimeOffset? publishedAt;

    /// <summary>What the car is called: the gallery's title, its own name, or nothing known.</summary>
    public string? ShownName => CarName.Clean(title) ?? modelData.name;

    /// <summary>When it was published, or else saved; null when unknown.</summary>
    public DateTimeOffset? ShownDate => publishedAt ?? CarName.ReadStamp(modelData.savedAt);

    public bool isGalleryModel() => galleryItemId != null;

    public bool isOwnModel() => ownModel;
}
