using Boltwork.Game.Models;

namespace Boltwork.Game.Gallery;

/// <summary>The button after the last tile of a gallery page; it asks for the next page.</summary>
public sealed class GalleryLoadMoreButton : Component
{
    public void LoadMoreGalleryModels() => ModelsManager.Instance?.LoadMoreGalleryModels();
}
