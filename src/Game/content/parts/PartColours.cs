/*
 * Supplies the fixed colours that the part recipes pass to PartBuilder.Look, one for each mesh, so
 * a part of several meshes names several entries (the cabin uses Cabin and Glass) and a change to
 * Tyre or Hub recolours both wheel sizes.
 */
using Boltwork.Game.Building;

namespace Boltwork.Game.Content;

/// <summary>The palette of the parts: each kind reads at a glance.</summary>
internal static class PartColours
{
    public static readonly Color4 Block = new(0.96f, 0.55f, 0.16f);
    public static readonly Color4 LongBlock = new(0.22f, 0.50f, 0.90f);
    public static readonly Color4 Plate = new(0.62f, 0.66f, 0.72f);
    public static readonly Color4 Wedge = new(0.98f, 0.82f, 0.20f);
    public static readonly Color4 Cabin = new(0.16f, 0.70f, 0.64f);
    public static readonly Color4 Glass = new(0.70f, 0.88f, 0.98f);
    public static readonly Color4 Tyre = new(0.13f, 0.13f, 0.15f);
    public static readonly Color4 Hub = new(0.80f, 0.82f, 0.86f);
    public static readonly Color4 Booster = new(0.85f, 0.18f, 0.20f);
    public static readonly Color4 Nozzle = new(0.30f, 0.30f, 0.34f);
    public static readonly Color4 Flame = new(1.00f, 0.62f, 0.10f);
}
