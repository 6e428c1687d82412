namespace Boltwork.Game;

/// <summary>A level button: clickable when its level is unlocked (read when its scene opens); a click starts the level.</summary>
public sealed class LevelSelector : Component
{
    public string levelId = "";

    public void LoadLevel() => LevelManager.StartLevel(levelId);
}
