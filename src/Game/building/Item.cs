namespace Boltwork.Game.Building;

/// <summary>On the root object of every part copy: the kind of part it is.</summary>
public sealed class Item : Component
{
    public ItemData ItemData = null!;

    /// <summary>When snapping finds no target, try again with the part turned 180° about its up axis.</summary>
    public bool autorotate;

    /// <summary>The rotate buttons are offered while this part is dragged.</summary>
    public bool allowManualRotation = true;

    /// <summary>The part's measured reach, once asked for; a copy measures its own.</summary>
    [NotCopied] internal PartExtent? extent;
}
