namespace Boltwork.Game;

/// <summary>A thruster: pushes the car forward while the stick is forward, with its flame shown.</summary>
public sealed class Booster : Component
{
    public float power = 500f;

    public SceneObject? flame;

    /// <summary>Shows the flame for any positive power, hides it otherwise.</summary>
    public void SetEffectivePower(float effectivePower)
    {
        if (flame.Exists()) flame!.SetActive(effectivePower > 0f);
    }
}
