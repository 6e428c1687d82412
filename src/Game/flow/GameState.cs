namespace Boltwork.Game.Flow;

/// <summary>The play state of a level.</summary>
public enum GameState : int
{
    /// <summary>Build mode; also the state before build mode first starts.</summary>
    BUILDING = 0,
    /// <summary>Drive mode entered, countdown running, the player not yet in control.</summary>
    STARTING = 1,
    /// <summary>The player drives; the quest clock runs.</summary>
    DRIVING = 2,
    WIN = 3,
    /// <summary>Kept for the stored value; nothing enters it.</summary>
    LOSE = 4,
}
