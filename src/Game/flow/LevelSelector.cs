using Boltwork.Platform.UI;

namespace Boltwork.Game.Flow;

/// <summary>A level button: clickable when its level is unlocked (read when its scene opens); a click starts the level.</summary>
public sealed class LevelSelector : Component
{
    public string levelId = "";
    public Button? button;

    protected override void OnStart()
    {
        button = GetComponent<Button>();
        if (button != null) button.Interactable = UserData.IsLevelUnlocked(levelId);
    }

    public void LoadLevel() => LevelManager.StartLevel(levelId);
}
