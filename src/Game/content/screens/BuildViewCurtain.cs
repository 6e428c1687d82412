using Boltwork.Game.Building;
using Boltwork.Platform.UI;

namespace Boltwork.Game.Content;

/// <summary>Keeps the build view invisible and out of the pointer's way while build mode is off.</summary>
internal sealed class BuildViewCurtain : Component
{
    public UiGroup? group;

    /// <summary>The level's build-mode controller, wired by the level rig.</summary>
    public CarBuilder? builder;

    protected override void OnFrame()
    {
        if (group == null) return;
        bool building = builder != null && builder.isBuilding;
        group.Alpha = building ? 1f : 0f;
        group.Interactable = building;
        group.BlocksRaycasts = building;
    }
}
