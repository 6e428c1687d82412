using Boltwork.Game.Building;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;

namespace Boltwork.Game.Driving;

/// <summary>A part lying in the level that the player collects by driving up to it and touching it.</summary>
public sealed partial class Pickable : Component, IPointerDownListener
{
    /// <summary>World units between the car's centre and the collectable's centre within which a touch picks it.</summary>
    public const float Reach = 10f;

    public ItemData ItemData = null!;

    /// <summary>The highlight the car switches on while it is near; made here when the scene gave none.</summary>
    public Outline? outline;

    public static readonly Color4 HighlightColour = new(1f, 0.85f, 0.2f);
    public static readonly Color4 HighlightFill = new(1f, 0.85f, 0.2f, 0.25f);

    protected override void OnCreate()
    {
        outline = GetComponent<Outline>();
        if (outline == null)
        {
            outline = Owner.AddComponent(new Outline { OutlineColor = HighlightColour, FillColor = HighlightFill });
            // Off until the car comes near.
            outline.Enabled = false;
        }
        outline.RegisterHierarchy();
    }

    /// <summary>A press or touch began over this object's collider.</summary>
    public void OnPointerDown()
    {
        var car = PlayersCar();
        if (!car.Exists()) return;
        float distance = Vector3.Distance(ObjectUtils.CalculateCentre(car!.Node), ObjectUtils.CalculateCentre(Node));
        if (distance <= Reach) Pick();
    }

    // The level's car; a scene without a game manager (a test bench) may still have a car.
    private static Car? PlayersCar()
    {
        var car = GameManager.Instance?.carBuilder?.car;
        return car.Exists() ? car : Car.Instance();
    }

    /// <summary>Adds one of the part to the inventory, reports the pick and removes the collectable.</summary>
    public void Pick()
    {
        InventoryManager.Instance()?.AddItem(ItemData.ItemId);
        Analytics.CustomEvent("pickItem", new Dictionary<string, object?>
        {
            ["levelName"] = LevelManager.currentLevelId,
            ["item"] = ItemData.ItemId,
        });
        SoundCues.Play(SoundCue.Collect);
        GameEvents.InvokeItemPicked(this);
        Owner.Destroy();
    }
}
