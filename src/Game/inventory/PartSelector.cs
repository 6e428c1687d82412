using Boltwork.Game.Building;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Inventory;

/// <summary>One tile of the parts menu: the part kind it places and the count in hand.</summary>
public partial class PartSelector : Component
{
    /// <summary>The part template this tile places.</summary>
    public SceneObject? partPrefab;

    /// <summary>The label that shows the count.</summary>
    public Label? CountLabel;

    /// <summary>The count as the tile's label shows it.</summary>
    public string CountText { get; private set; } = "";

    /// <summary>The count the tile shows; at zero (a tile kept in its place) it is greyed and takes no part.</summary>
    public int Count { get; private set; }

    /// <summary>Fills a new tile for a part kind.</summary>
    public virtual void LoadItemModel(ItemData itemData)
    {
        partPrefab = itemData.ItemPrefab;
        LoadDisplayModel(itemData);
    }

    /// <summary>Shows the count in plain decimal digits.</summary>
    public void UpdateCount(int count)
    {
        Count = count;
        CountText = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (CountLabel.Exists()) CountLabel!.Text = CountText;
        // A disabled button draws the whole tile dimmed.
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = count > 0;
    }

    partial void LoadDisplayModel(ItemData itemData);
}
