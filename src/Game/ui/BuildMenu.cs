using Boltwork.Platform;

namespace ui;

/// <summary>The floating build menu: the panel of place, connect, rotate and remove buttons shown beside a part.</summary>
public partial class BuildMenu : Component
{
    /// <summary>The part the menu accompanies; build mode sets it when it shows the menu.</summary>
    public SceneObject? target;

    /// <summary>Whether the menu moves with its target.</summary>
    public bool followTarget = true;
}
