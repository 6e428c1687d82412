namespace Boltwork.Game;

/// <summary>Reads the drive stick every frame into a throttle (forward positive) and a steer value (right positive).</summary>
public sealed class InputManager : Component
{
    public float throttle;
    public float steer;
}
