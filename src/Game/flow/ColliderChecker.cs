namespace Boltwork.Game.Flow;

public delegate void CarEnter();

/// <summary>The goal's trigger volume: reports every car part that enters it.</summary>
public sealed class ColliderChecker : Component, ITriggerListener
{
    private CarEnter? onCarEnter;

    public event CarEnter OnCarEnter
    {
        add => HandlerList.Add(ref onCarEnter, value);
        remove => HandlerList.Remove(ref onCarEnter, value);
    }

    /// <summary>Only colliders on the car-part layer count; the level's own bodies pass through unheard.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Layer != LayerConstants.CAR_PART_LAYER) return;
        Volatile.Read(ref onCarEnter)?.Invoke();
    }

    public void OnTriggerExit(Collider other) { }
}
