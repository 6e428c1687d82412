namespace Boltwork.Game.Building;

/// <summary>On the root of a wheel part: its drive settings and the pieces the vehicle set-up hands over.</summary>
public sealed class WheelMotorProperties : Component
{
    public float power = 500f;
    public float maxSpeed = 500f;
    public float tireFriction = 1f;
    public WheelCollider? wheelCollider;
    public Node? wheelTransform;

    /// <summary>The solid shape the wheel has while building; switched off when driving starts.</summary>
    public Collider? buildCollider;

    public bool steer;
    public float tireWidth = 1f;
}
