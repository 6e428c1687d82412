using System.Numerics;

namespace Boltwork.Platform;

/// <summary>The first thing a ray met.</summary>
public struct RayHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>The surface normal at the hit; zero when the ray starts inside the collider.</summary>
    public Vector3 Normal;
    public float Distance;
    public RigidBody? Body;
}

/// <summary>Told when a press of the primary pointer starts over a collider of its object.</summary>
public interface IPointerDownListener
{
    void OnPointerDown();
}
