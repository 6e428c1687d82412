namespace Boltwork.Game.Driving;

/// <summary>Copies the car's speed into the number label on the same object every frame.</summary>
public sealed class SpeedUiUpdater : Component
{
    public SpeedTracker? speedTracker;
    public UIDigitalValue? uiValue;

    protected override void OnCreate()
    {
        uiValue = GetComponent<UIDigitalValue>() ?? Owner.AddComponent<UIDigitalValue>();
    }

    protected override void OnFrame()
    {
        if (speedTracker.Exists() && uiValue.Exists()) uiValue!.value = speedTracker!.speed;
    }
}
