using System.Numerics;
using Boltwork.Platform;

namespace Boltwork.Bench.Drivability;

/// <summary>One part of a reference car: which part, where on the car body (local), and turned how.</summary>
internal readonly record struct PartPlacement(string ItemId, Vector3 Local, bool Left = false);

/// <summary>
/// Three plain four-wheel cars of the catalogue's parts, as a player builds them: short (one long
/// block on small wheels), standard (a long block and a block with a cabin on small wheels, one
/// booster) and long (two long blocks with a cabin on large wheels, two boosters).
/// </summary>
internal sealed record ReferenceCar(string Name, IReadOnlyList<PartPlacement> Parts)
{
    private const float SmallOut = 0.65f;
    private const float LargeOut = 0.71f;

    public static IReadOnlyList<ReferenceCar> All { get; } =
    [
        new("short", [
            new("long_block", new(0, 0.5f, 0)),
            .. Wheels("wheel_small", SmallOut, 0.5f, -0.5f, 0.5f),
        ]),
        new("plate", [
            new("plate", new(0, 0.5f, 0)),
            new("cabin", new(0, 1.1f, 0.5f)),
            new("block", new(0, 1.1f, -0.5f)),
            .. Wheels("wheel_small", 1.15f, 0.5f, -0.5f, 0.5f),
        ]),
        new("standard", [
            new("long_block", new(0, 0.5f, 0.5f)),
            new("block", new(0, 0.5f, -1f)),
            new("cabin", new(0, 1.5f, 0f)),
            new("booster", new(0, 0.5f, -1.9f)),
            .. Wheels("wheel_small", SmallOut, 0.5f, -1f, 1f),
        ]),
        new("long", [
            new("long_block", new(0, 0.7f, 1f)),
            new("long_block", new(0, 0.7f, -1f)),
            new("cabin", new(0, 1.7f, 0.5f)),
            new("booster", new(0.0f, 0.7f, -2.4f)),
            new("block", new(0, 1.7f, -0.5f)),
            .. Wheels("wheel_large", LargeOut, 0.7f, -1.5f, 1.5f),
        ]),
    ];

    private static IEnumerable<PartPlacement> Wheels(string itemId, float outward, float height, float back, float front)
    {
        foreach (var z in new[] { back, front })
        {
            yield return new(itemId, new Vector3(outward, height, z));
            yield return new(itemId, new Vector3(-outward, height, z), Left: true);
        }
    }

    public static Quaternion TurnOf(PartPlacement p) => p.Left ? Euler.FromEuler(0f, 180f, 0f) : Quaternion.Identity;
}
