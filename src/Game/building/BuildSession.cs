namespace Boltwork.Game.Building;

/// <summary>
/// What the player's building keeps beyond build mode's own controller: the history that undo and
/// redo walk, and mirror mode. It hears of every step from the builder (<see cref="CarBuilder.StepStarting"/>),
/// of every part the player places (<see cref="CarBuilder.PartPlaced"/>) and of every part that comes
/// onto or leaves the car from the car's part supply. Leaving or entering build mode forgets the history.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component ends with its object: its fitting copy is dropped in OnDestroyed.")]
public sealed partial class BuildSession : Component
{
    public CarBuilder builder = null!;

    private PartSupply? supply;

    protected override void OnCreate()
    {
        builder.StepStarting += BeginStep;
        builder.PartPlaced += OnPartPlaced;
        builder.BuildModeChanged += Forget;
        if (builder.car.Exists())
        {
            supply = builder.car.Parts;
            supply.PutOn += OnPutOn;
            supply.TakingOff += OnTakingOff;
        }
    }

    protected override void OnDestroyed()
    {
        DropPreview();
        builder.StepStarting -= BeginStep;
        builder.PartPlaced -= OnPartPlaced;
        builder.BuildModeChanged -= Forget;
        if (supply != null)
        {
            supply.PutOn -= OnPutOn;
            supply.TakingOff -= OnTakingOff;
        }
    }

    private bool Building => builder.isBuilding && builder.car.Exists() && builder.car.carBody.Exists();
}
