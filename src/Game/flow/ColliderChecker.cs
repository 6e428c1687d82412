namespace Boltwork.Game.Flow;

public delegate void CarEnter();

/// <summary>The goal's trigger volume: reports every car part that enters it.</summary>
public sealed class ColliderChecker : Component, ITriggerListener
{
    public event CarEnter? OnCarEnter;

    /// <summary>Only colliders on the car-part layer count; the level's own bodies pass through unheard.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Layer != LayerConstants.CAR_PART_LAYER) return;
        OnCarEnter?.Invoke();
    }

    public void OnTriggerExit(Collider other) { }
}
