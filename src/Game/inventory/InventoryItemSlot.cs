using Boltwork.Game.Building;

namespace Boltwork.Game.Inventory;

/// <summary>One kind of part and how many of it the player has in hand (never negative).</summary>
public sealed class InventoryItemSlot
{
    public ItemData Item = null!;
    public int Count;
}
