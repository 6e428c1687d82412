namespace Boltwork.Game;

/// <summary>
/// What the driving components need from the rest of the game (the car, its centre, the inventory,
/// the events hub, the current level). Each entry points at the game's own service; tests replace
/// entries to watch the calls.
/// </summary>
public static class DriveLinks
{
    /// <summary>The player's car node: the level's car, else any car in the scene.</summary>
    public static Func<Node?> CarNode = LevelCar;

    /// <summary>The centre of a car or collectable: the mean position of its parts.</summary>
    public static Func<Node, Vector3> Centre = PartsCentre;

    /// <summary>One more of the part with this id owned by the player.</summary>
    public static Action<string> AddItem = _ => { };

    /// <summary>Tells the game that a collectable was picked.</summary>
    public static Action<Pickable> ItemPicked = GameEvents.InvokeItemPicked;

    /// <summary>The id of the level being played, for analytics.</summary>
    public static Func<string?> CurrentLevelId = () => LevelManager.currentLevelId;

    /// <summary>Restores the links to the game's own services.</summary>
    public static void Reset()
    {
        CarNode = LevelCar;
        Centre = PartsCentre;
        AddItem = _ => { };
        ItemPicked = GameEvents.InvokeItemPicked;
        CurrentLevelId = () => LevelManager.currentLevelId;
    }

    private static Node? LevelCar()
    {
        var car = GameManager.Instance?.carBuilder?.car;
        if (car.Exists()) return car!.Node;
        return Car.Instance()?.Node;
    }

    private static readonly List<Item> itemBuffer = new();

    // Same rule as the building utilities' centre: unweighted mean of the parts' positions, else the node.
    private static Vector3 PartsCentre(Node node)
    {
        itemBuffer.Clear();
        node.Owner.GetComponentsInChildren(itemBuffer);
        if (itemBuffer.Count == 0) return node.Position;
        var sum = Vector3.Zero;
        foreach (var item in itemBuffer) sum += item.Node.Position;
        return sum / itemBuffer.Count;
    }
}
