using Boltwork.Game.Building;

namespace Boltwork.Game.Inventory;

/// <summary>
/// The parts in hand per kind, and the parts menu kept in step with them: exactly the kinds with a
/// count above zero have a tile, in slot order, labelled with the count. Count changes mark the
/// inventory dirty; the tiles catch up once in the next frame however many changes came.
/// </summary>
public sealed class InventoryManager : Component
{
    public const string NotEnoughItems = "Not enough items.";

    /// <summary>One slot per part kind, in tile order; also the catalogue of part kinds by id.</summary>
    public List<InventoryItemSlot> ItemSlots = new();

    /// <summary>Parent of the part tiles.</summary>
    public Node? ContentPanel;

    /// <summary>The default tile template.</summary>
    public PartSelector? PartSelectorPrefab;

    public bool hasChanges;

    /// <summary>
    /// A tile whose count runs out stays in its place, greyed, and a kind that comes into hand gets
    /// its tile slid in at its place, so the tiles under the pointer never move and keep their
    /// pictures. Off, every count crossing zero rebuilds all the tiles (tiles only for kinds in hand).
    /// </summary>
    public bool keepTilesInPlace;

    /// <summary>Build mode, which the tiles hand the chosen part to; wired where the level is built.</summary>
    [NotCopied] public CarBuilder? builder;

    public List<int> lastFrameItemsCounts = new();

    private readonly List<PartSelector> tileScratch = new();

#pragma warning disable RS0030 // A face the design names: it searches the scene on every call.
    public static InventoryManager? Instance() => SceneQuery.First<InventoryManager>();
#pragma warning restore RS0030

    /// <summary>The first slot whose kind has exactly this id, or null.</summary>
    public InventoryItemSlot? FindItem(string itemId)
    {
        foreach (var slot in ItemSlots)
            if (string.Equals(slot.Item.ItemId, itemId, StringComparison.Ordinal)) return slot;
        return null;
    }

    public void AddItem(string itemId) => UpdateItemsCount(itemId, +1);

    public void RemoveItem(string itemId) => UpdateItemsCount(itemId, -1);

    /// <summary>One fewer of the kind of the part on this object.</summary>
    public void RemoveItem(SceneObject part) => UpdateItemsCount(part.GetComponent<Item>()!.ItemData.ItemId, -1);

    /// <exception cref="InvalidOperationException">The count would go below zero; nothing changes.</exception>
    public void UpdateItemsCount(string itemId, int countChange)
    {
        if (countChange == 0) return;
        var slot = FindItem(itemId);
        // A kind the level has no slot for counts as zero in hand: taking one is refused like any
        // other shortage, and giving one has nowhere to go.
        int newCount = (slot?.Count ?? 0) + countChange;
        if (newCount < 0) throw new InvalidOperationException(NotEnoughItems);
        if (slot == null)
        {
            DevLog.Warning($"No inventory slot for part kind '{itemId}'.");
            return;
        }
        slot.Count = newCount;
        hasChanges = true;
    }

    /// <summary>Rebuilds every tile: the old ones go at the end of the frame, one new tile per kind in hand.</summary>
    public void LoadItems(List<InventoryItemSlot> itemSlots)
    {
        if (ContentPanel == null) return;
        for (int i = ContentPanel.ChildCount - 1; i >= 0; i--) ContentPanel.GetChild(i).Owner.Destroy();
        foreach (var slot in itemSlots)
            if (slot.Count > 0) MakeTile(slot);
    }

    private PartSelector? MakeTile(InventoryItemSlot slot)
    {
        var template = slot.Item.CustomSelectorPrefab ?? PartSelectorPrefab?.Owner;
        if (template == null || ContentPanel == null) return null;
        var tile = ObjectCopier.Copy(template, ContentPanel, keepWorldPlacement: false).GetComponent<PartSelector>();
        if (tile == null) return null;
        tile.carBuilder = builder;
        tile.LoadItemModel(slot.Item);
        tile.UpdateCount(slot.Count);
        return tile;
    }

    /// <summary>Rewrites the label of the live tile for this kind.</summary>
    public void UpdateCountUI(string itemId, int count) => LiveTile(itemId)?.UpdateCount(count);

    /// <summary>The tile of this kind under the content panel, leaving aside tiles going at the end of this frame.</summary>
    private PartSelector? LiveTile(string itemId)
    {
        if (ContentPanel == null) return null;
        tileScratch.Clear();
        ContentPanel.Owner.GetComponentsInChildren(tileScratch);
        foreach (var tile in tileScratch)
        {
            if (tile.Owner.IsDestroyPending) continue;
            var item = tile.partPrefab?.GetComponent<Item>();
            if (item != null && item.ItemData.ItemId == itemId) return tile;
        }
        return null;
    }

    /// <summary>Each changed count relabels its tile (greyed at zero); a kind without a tile that came into hand gets one at its place.</summary>
    private void RefreshInPlace()
    {
        int place = 0;
        for (int i = 0; i < ItemSlots.Count; i++)
        {
            var slot = ItemSlots[i];
            int last = i < lastFrameItemsCounts.Count ? lastFrameItemsCounts[i] : 0;
            var tile = LiveTile(slot.Item.ItemId);
            if (tile == null && slot.Count > 0 && slot.Count != last)
            {
                tile = MakeTile(slot);
                tile?.Node.SetSiblingIndex(place);
            }
            else if (tile != null && slot.Count != last) tile.UpdateCount(slot.Count);
            if (tile != null) place++;
        }
    }

    protected override void OnStart()
    {
        LoadItems(ItemSlots);
        RememberCounts();
    }

    protected override void OnFrame()
    {
        if (!hasChanges) return;
        if (keepTilesInPlace)
        {
            RefreshInPlace();
            RememberCounts();
            hasChanges = false;
            return;
        }
        bool crossedZero = false;
        for (int i = 0; i < ItemSlots.Count; i++)
        {
            int count = ItemSlots[i].Count, last = i < lastFrameItemsCounts.Count ? lastFrameItemsCounts[i] : 0;
            if ((count == 0 && last > 0) || (count > 0 && last == 0)) crossedZero = true;
        }
        if (crossedZero) LoadItems(ItemSlots);
        else
        {
            for (int i = 0; i < ItemSlots.Count; i++)
            {
                var slot = ItemSlots[i];
                if (i >= lastFrameItemsCounts.Count || slot.Count != lastFrameItemsCounts[i]) UpdateCountUI(slot.Item.ItemId, slot.Count);
            }
        }
        RememberCounts();
        hasChanges = false;
    }

    private void RememberCounts()
    {
        lastFrameItemsCounts.Clear();
        foreach (var slot in ItemSlots) lastFrameItemsCounts.Add(slot.Count);
    }
}
