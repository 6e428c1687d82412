using Boltwork.Platform;

namespace ui;

/// <summary>The floating build menu: the panel of place, connect, rotate and remove buttons shown beside a part.</summary>
public partial class BuildMenu : Component
{
    /// <summary>The part the menu accompanies; build mode sets it when it shows the menu.</summary>
    public SceneObject? target;

    /// <summary>Whether the menu moves with its target.</summary>
    public bool followTarget = true;

    /// <summary>
    /// Beside the target's whole picture on screen (right of it, else left, above or below), never
    /// over it, instead of at one corner of its box.
    /// </summary>
    public bool keepClearOfTarget;

    /// <summary>Something else the menu keeps clear of beside its target (the mirror image's picture), or none.</summary>
    public SceneObject? alsoClearOf;
}
