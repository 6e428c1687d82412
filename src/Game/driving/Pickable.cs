namespace Boltwork.Game;

/// <summary>A part lying in the level that the player collects by driving up to it and touching it.</summary>
public sealed partial class Pickable : Component
{
    public ItemData ItemData = null!;
}
