using Boltwork.Game.Building;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Inventory;
using Boltwork.Game.Models;
using carsave;

namespace Boltwork.Game.Content;

/// <summary>
/// Keeps the car a player built in a level when they leave it, as the level's question promises
/// ("The car you built stays here"): the editable car is stored when the level is left (or the game
/// ends) and built again when build mode next begins there, on an empty platform, if the level's
/// parts cover it. The parts lying in the level that the player has picked up stay picked up: they
/// do not lie there again, and their parts are in hand. Runs the game plays itself keep nothing.
/// </summary>
internal sealed class KeptCar : Component
{
    public string levelId = "";
    public CarBuilder builder = null!;
    public InventoryManager inventory = null!;
    public ModelsManager? models;
    /// <summary>The run's game moments (a pick, the start of build mode).</summary>
    public GameEvents.Hub events = null!;
    /// <summary>The level's collectables, in the order the level places them.</summary>
    public readonly List<Pickable> collectables = new();
    public bool keeps = true;

    private bool restored;

    public static string CarKey(string levelId) => "level." + levelId + ".car";
    public static string PickedKey(string levelId) => "level." + levelId + ".picked";

    private PreferenceStore Store => Engine.Store;

    /// <summary>Before the level's first frame: what was picked up stays picked up.</summary>
    protected override void OnCreate()
    {
        if (!keeps) return;
        foreach (int i in Picked())
        {
            if (i < 0 || i >= collectables.Count || !collectables[i].Exists()) continue;
            inventory.AddItem(collectables[i].ItemData.ItemId);
            collectables[i].Owner.DestroyNow();
        }
    }

    protected override void OnEnable()
    {
        events.ItemPicked += OnItemPicked;
        events.StartBuild += OnStartBuild;
    }

    protected override void OnDisable()
    {
        events.ItemPicked -= OnItemPicked;
        events.StartBuild -= OnStartBuild;
        Keep();
    }

    private void OnItemPicked(Pickable pickable)
    {
        int i = collectables.IndexOf(pickable);
        if (!keeps || i < 0) return;
        var picked = Picked();
        if (picked.Contains(i)) return;
        picked.Add(i);
        Store.SetString(PickedKey(levelId), string.Join(",", picked.Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>The first time build mode begins, the kept car comes back onto an empty platform.</summary>
    private void OnStartBuild()
    {
        if (restored || !keeps) return;
        restored = true;
        var car = builder.car;
        if (!car.Exists() || (car.carBody.Exists() && car.carBody!.ChildCount > 0)) return;
        var text = Store.GetString(CarKey(levelId), "");
        if (text.Length == 0) return;
        ModelData model;
        try
        {
            model = ModelSerializer.DeserializeModel(text);
        }
        catch (Exception e) when (e is UnsupportedModelVersion or System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException)
        {
            DevLog.Warning($"The car kept in {levelId} could not be read and is left as it was: {e.Message}");
            return;
        }
        if (!car.HaveAllPartsToLoad(model))
        {
            DevLog.Info($"The car kept in {levelId} needs parts the level does not have now; the platform starts empty.");
            return;
        }
        car.Load(model);
        if (models != null) models.CurrentCarName = model.name;
    }

    /// <summary>Stores the editable car (the copy build mode keeps while the car drives); an empty car keeps nothing.</summary>
    public void Keep()
    {
        if (!keeps || !builder.Exists()) return;
        var body = builder.isBuilding ? builder.car.carBody : builder.carBodyClone?.Node;
        if (!restored && !builder.isBuilding) return; // left before build mode ever began: nothing was built
        if (body == null || body.Owner.IsDestroyed) return;
        if (body.ChildCount == 0)
        {
            Store.DeleteKey(CarKey(levelId));
            return;
        }
        try
        {
            var model = Car.Save(body);
            model.name = models?.CurrentCarName;
            Store.SetString(CarKey(levelId), ModelSerializer.SerializeModel(model));
        }
        catch (OverflowException e)
        {
            DevLog.Warning($"The car built in {levelId} could not be kept: {e.Message}");
        }
    }

    private List<int> Picked()
    {
        var list = new List<int>();
        foreach (var part in Store.GetString(PickedKey(levelId), "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i)) list.Add(i);
        return list;
    }
}
