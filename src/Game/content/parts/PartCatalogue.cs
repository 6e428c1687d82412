using Boltwork.Game.Building;

namespace Boltwork.Game.Content;

/// <summary>
/// Every kind of part, built once per run into its engine's template store (the run keeps them:
/// <see cref="GameRun.Parts"/>). The order is the order of the tiles in the parts menu.
/// </summary>
public static class PartCatalogue
{
    public static IReadOnlyList<ItemData> All => Of(GameRun.Current);

    /// <summary>The parts of <paramref name="run"/>, built the first time they are asked for.</summary>
    internal static IReadOnlyList<ItemData> Of(GameRun run) => run.Parts ??= Build();

    /// <summary>The parts' ids in the order of <see cref="All"/>, known without building the parts.</summary>
    public static readonly IReadOnlyList<string> Ids = ["block", "long_block", "plate", "wedge", "cabin", "wheel_small", "wheel_large", "booster"];

    public static ItemData Get(string itemId) => Get(GameRun.Current, itemId);

    /// <summary>The part of <paramref name="run"/> with this id.</summary>
    internal static ItemData Get(GameRun run, string itemId) =>
        Of(run).FirstOrDefault(d => d.ItemId == itemId) ?? throw new ArgumentException($"No part is called '{itemId}'.", nameof(itemId));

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
