namespace Boltwork.Game.Content;

/// <summary>
/// What makes one level: its scenery, where the build platform stands, the parts the player starts
/// with, the parts lying about, the goal and how the level opens. <see cref="LevelRig"/> turns a
/// plan into the running scene with the car, the camera, the controllers and the screens.
/// </summary>
internal sealed record LevelPlan
{
    public required string Title { get; init; }
    public required Action BuildScenery { get; init; }
    public Vector3 PlatformCentre { get; init; } = Vector3.Zero;
    public Vector3 PlatformSize { get; init; } = new(8f, 0.4f, 8f);

    /// <summary>Parts in hand at the start, by item id, in the order of the parts menu.</summary>
    public required IReadOnlyList<(string ItemId, int Count)> StartingParts { get; init; }

    /// <summary>Parts lying in the level to be collected.</summary>
    public IReadOnlyList<(string ItemId, Vector3 Position)> Collectables { get; init; } = Array.Empty<(string, Vector3)>();

    /// <summary>Centre and size of the goal's trigger volume; none for a level that cannot be won.</summary>
    public (Vector3 Centre, Vector3 Size)? Goal { get; init; }

    public bool Countdown { get; init; }
    public bool IsQuest { get; init; }

    /// <summary>Camera keyframes of the intro flight (the last pose is where the level camera takes over); none: no intro.</summary>
    public IReadOnlyList<Keyframe>? IntroFlight { get; init; }

    /// <summary>Points along the road to the goal, last the goal itself: how a player (and the scripted one) gets there.</summary>
    public IReadOnlyList<Vector3> Route { get; init; } = Array.Empty<Vector3>();

    /// <summary>The goal stands on a raised plateau from whose far edge a car must not roll off.</summary>
    public bool GoalOnPlateau { get; init; }

    /// <summary>A short hint shown in the build view.</summary>
    public string Hint { get; init; } = "";

    /// <summary>What earns a campaign course's stars; none for the other levels.</summary>
    public StarRules? Stars { get; init; }

    /// <summary>A load strapped onto the car when it sets off; none on most levels.</summary>
    public Campaign.CourseCargo? Cargo { get; init; }
}

/// <summary>A course's three stars: the flag; the par time beaten; a car within a parts budget, or every collectable picked up.</summary>
internal sealed record StarRules(TimeSpan Par, int PartBudget, bool CollectAll);
