namespace Boltwork.Game.Building;

/// <summary>
/// One kind of part, shared read-only by every copy of the part, every inventory slot and every
/// collectable.
/// </summary>
public sealed class ItemData
{
    /// <summary>Key of the inventory counts, of saved models' parts and of the pick-up analytics.</summary>
    public string ItemId = "";

    /// <summary>Template copied to make a part (dragged copy, placed part, loaded part).</summary>
    public SceneObject? ItemPrefab;

    /// <summary>Display model for the part's tile; without one the tile shows a stripped copy of the part.</summary>
    public SceneObject? UiModelPrefab;

    public float UiModelScale = 1f;

    public Quaternion UiModelRotation = Euler.FromEuler(0f, -60f, 15f);

    /// <summary>Tile template (its root carries a part selector) used instead of the menu's default tile.</summary>
    public SceneObject? CustomSelectorPrefab;

    /// <summary>The name shown to the player.</summary>
    public string DisplayName = "";

    public override string ToString() => ItemId;
}
