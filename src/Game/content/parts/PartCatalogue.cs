using Boltwork.Game.Building;



namespace Boltwork.Game.Content;

/// <summary>
/// Every kind of part, built once per engine into its template store. The order is the order of
/// the tiles in the parts menu.
/// </summary>
public static class PartCatalogue
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, IReadOnlyList<ItemData>> built = new();

    public static IReadOnlyList<ItemData> All => built.GetValue(Engine.Current, _ => Build());

    /// <summary>The parts' ids in the order of <see cref="All"/>, known without building the parts.</summary>
    public static readonly IReadOnlyList<string> Ids = ["block", "long_block", "plate", "wedge", "cabin", "wheel_small", "wheel_large", "booster"];

    public static ItemData Get(string itemId) =>
        All.FirstOrDefault(d => d.ItemId == itemId) ?? throw new ArgumentException($"No part is called '{itemId}'.", nameof(itemId));

    private static ItemData[] Build() => new[]
    {
        BlockParts.Cube(),
        BlockParts.LongBlock(),
        BlockParts.Plate(),
        BlockParts.Wedge(),
        BlockParts.Cabin(),
        MovingParts.SmallWheel(),
        MovingParts.LargeWheel(),
        MovingParts.Booster(),
    };
}
