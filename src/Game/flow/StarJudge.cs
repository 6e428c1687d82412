using Boltwork.Game.Building;
using Boltwork.Game.Driving;

namespace Boltwork.Game.Flow;

/// <summary>
/// Judges a campaign course's three stars when it is won: the flag itself, the par time beaten, and
/// the third for a car of no more parts than the budget or for every collectable picked up on the
/// way. The stars are added to the ones kept for the course, and the win menu's row shows them.
/// </summary>
public sealed class StarJudge : Component
{
    public GameManager? gameManager;
    public Car? car;
    /// <summary>The par time: a win in this time or less earns the second star.</summary>
    public TimeSpan par;
    /// <summary>Most parts a car may have for the third star; 0: the third star is for the collectables.</summary>
    public int partBudget;
    /// <summary>The course's collectables as the level was built; all gone earns the third star when <see cref="partBudget"/> is 0.</summary>
    public readonly List<Pickable> collectables = new();
    /// <summary>Shows the stars in the win menu; optional.</summary>
    public Action<CourseStars, CourseStars>? show;

    /// <summary>The stars of the last win judged, and those that win earned for the first time.</summary>
    public CourseStars lastEarned, lastNew;

    private bool judged;

    protected override void OnFrame()
    {
        if (!gameManager.Exists() || gameManager!.gameState != GameState.WIN)
        {
            judged = false;
            return;
        }
        if (judged) return;
        judged = true;
        lastEarned = Judge(gameManager.lastWinStats?.playTime ?? TimeSpan.MaxValue);
        lastNew = LevelManager.currentLevelId is { } id ? LevelRecords.RecordStars(id, lastEarned) : CourseStars.None;
        show?.Invoke(lastEarned, lastNew);
    }

    /// <summary>The stars a win in <paramref name="time"/> earns with the car and the collectables as they are now.</summary>
    public CourseStars Judge(TimeSpan time)
    {
        var stars = CourseStars.Flag;
        if (time <= par) stars |= CourseStars.Par;
        if (partBudget > 0 ? PartsOnCar() <= partBudget : collectables.All(c => !c.Exists())) stars |= CourseStars.Third;
        return stars;
    }

    public int PartsOnCar() => car.Exists() ? car!.Owner.GetComponentsInChildren<Item>().Count : 0;
}
